using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Finds OpenCV's native library in the app's own folder. The natively compiled viewer has no .NET host to tell
/// the loader where the package's libraries were copied, and OpenCV's binding asks for its library by bare name,
/// which the system loader looks for in the system's folders only. Elsewhere the usual lookup goes on.
/// </summary>
internal static class OpenCvNativeLibrary
{
    private static int registered;

    /// <summary>Safe to call more than once; the first call takes effect before OpenCV's first native call.</summary>
    public static void PreferAppFolder()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
        {
            return;
        }

        NativeLibrary.SetDllImportResolver(typeof(Cv2).Assembly, (name, _, _) =>
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "lib" + name + ".so");
            return File.Exists(beside) && NativeLibrary.TryLoad(beside, out var handle) ? handle : IntPtr.Zero;
        });
    }
}
