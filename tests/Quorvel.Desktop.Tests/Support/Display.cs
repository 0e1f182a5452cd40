/*
 * Decides whether tests may open a window: a non-empty display variable, Windows or macOS is
 * enough, and DisplayFactAttribute skips otherwise.
 */
namespace Quorvel.Desktop.Tests.Support;

public static class Display
{
    public const string SkipReason = "No DISPLAY: run the tests under xvfb-run to open windows.";

    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
}
