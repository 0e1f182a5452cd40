/*
 * Lets raylib encode the texture's pixels in place, through an image header that borrows the
 * pinned managed memory.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Quorvel.Engine.Rendering.Texture2D;

namespace Quorvel.Desktop.Window;

/// <summary>Writes an engine texture's pixels (RGBA, first row on top) to a PNG file; needs no window.</summary>
public static class PngFile
{
    public static unsafe void Save(EngineTexture texture, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // This level is process-wide and outlasts the call; it keeps raylib's info messages about
        // the export quiet.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            // The image only borrows the pixels, so it is not unloaded through raylib; freeing the
            // pin is the whole cleanup.
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException($"Could not write the picture to '{full}'.");
            }
        }
        finally
        {
            handle.Free();
        }
    }
}
