namespace Quorvel.Testing;

/// <summary>Whether this process can open a window; tests that need one skip themselves without it.</summary>
public static class Display
{
    public const string SkipReason = "No DISPLAY: run the tests under xvfb-run to open windows.";

    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
}
