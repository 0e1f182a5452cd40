/*
 * Copies the paths raylib holds after a drop into managed strings, so the caller keeps nothing
 * that raylib owns.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>Files dropped onto the window since the last frame.</summary>
public static class DroppedFiles
{
    public static unsafe string[] Take()
    {
        if (!Raylib.IsFileDropped())
        {
            return [];
        }

        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (var i = 0; i < paths.Length; i++)
            {
                // These are UTF-8 C strings in raylib's memory, so they are copied before the
                // finally block unloads the list.
                paths[i] = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? "";
            }

            return paths;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }
}
