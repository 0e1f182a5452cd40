using System.Runtime.InteropServices;
using Assimp;

namespace Quorvel.ImportWorker;

/// <summary>
/// The native importer's wrapper asks for "libdl.so", which current glibc only ships as
/// "libdl.so.2"; redirecting that one name lets it load its native library on Linux.
/// </summary>
internal static class AssimpNativeLoader
{
    private static readonly Lock Gate = new();
    private static bool _installed;

    public static void EnsureResolver()
    {
        lock (Gate)
        {
            if (_installed)
            {
                return;
            }

            if (OperatingSystem.IsLinux())
            {
                NativeLibrary.SetDllImportResolver(typeof(AssimpContext).Assembly, (name, _, _) =>
                    name == "libdl.so" ? NativeLibrary.Load("libdl.so.2") : IntPtr.Zero);
            }

            _installed = true;
        }
    }
}
