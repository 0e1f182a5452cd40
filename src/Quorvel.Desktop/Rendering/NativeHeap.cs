using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Hands memory the C heap has freed back to the system. The GL driver allocates a removed model's buffers and
/// textures on that heap, and glibc keeps what it freed: over a hundred loads the process grew by about a tenth
/// that way with nothing alive. Where there is no glibc there is nothing to do.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception error) when (error is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
