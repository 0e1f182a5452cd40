namespace Quorvel.Testing;

/// <summary>Command-line tools some tests need on the machine.</summary>
public static class Tool
{
    public static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
