using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>Saves what has been drawn into the window so far (read before the buffers swap) as a PNG file.</summary>
public static class ScreenCapture
{
    public static void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException($"Could not write the screenshot to '{full}'.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
