using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Window;

/// <summary>
/// Keeps the system's OpenGL library loaded for the whole process. The window library loads it when it starts and
/// unloads it when it shuts down; a window opened after another one closed (the display probe before the viewer's
/// window, every window test) then gets the library at a new address, and a GL entry point resolved before could
/// point into nothing.
/// </summary>
public static class GlLibrary
{
    private static readonly Lock Gate = new();
    private static bool loaded;

    public static void KeepLoaded()
    {
        lock (Gate)
        {
            // The handle is never freed on purpose: holding one reference is what keeps the library in place.
            loaded = loaded || NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }
}
