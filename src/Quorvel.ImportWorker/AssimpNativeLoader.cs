using System.Runtime.InteropServices;
using Assimp;
using Assimp.Unmanaged;
using Quorvel.Import;

namespace Quorvel.ImportWorker;

/// <summary>
/// The native importer's wrapper asks for "libdl.so", which current glibc only ships as
/// "libdl.so.2"; redirecting that one name lets it load its native library on Linux.
/// Loading it up front turns a missing native dependency into a clear message instead of an
/// import error that would look like a broken file.
/// </summary>
internal static class AssimpNativeLoader
{
    private static readonly Lock Gate = new();
    private static bool installed;

    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (installed)
            {
                return;
            }

            if (OperatingSystem.IsLinux())
            {
                NativeLibrary.SetDllImportResolver(typeof(AssimpContext).Assembly, (name, _, _) =>
                    name == "libdl.so" ? NativeLibrary.Load("libdl.so.2") : IntPtr.Zero);
            }

            installed = true;
        }

        try
        {
            if (!AssimpLibrary.Instance.IsLibraryLoaded)
            {
                AssimpLibrary.Instance.LoadLibrary();
            }
        }
        catch (AssimpException error)
        {
            throw new ModelImportException(
                ImportFailureKind.Unreadable,
                $"The FBX importer's native library could not be loaded (on Linux it needs the libminizip1 package): {error.Message}", error);
        }
    }
}
