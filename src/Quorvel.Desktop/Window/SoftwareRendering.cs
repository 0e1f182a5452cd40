namespace Quorvel.Desktop.Window;

/// <summary>
/// Whether OpenGL will most likely be drawn by the CPU (Mesa's software rasteriser): on Linux, when software
/// rendering is forced or the machine has no GPU render node. Known before the window opens, which is when the
/// window's multisampling has to be chosen.
/// </summary>
public static class SoftwareRendering
{
    public static bool Likely =>
        OperatingSystem.IsLinux() && (Forced(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")) || !HasRenderNode("/dev/dri"));

    public static bool Forced(string? value) => value is not null && value != "0" && !value.Equals("false", StringComparison.OrdinalIgnoreCase);

    public static bool HasRenderNode(string driFolder) =>
        Directory.Exists(driFolder) && Directory.EnumerateFileSystemEntries(driFolder, "renderD*").Any();
}
