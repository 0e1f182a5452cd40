/*
 * Looks a program up in the PATH folders and starts it for a test.
 */
using System.Diagnostics;

namespace Quorvel.Testing;

/// <summary>Command-line tools some tests drive the X display with.</summary>
public static class Tool
{
    public static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    public static void Run(string name, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(name, arguments) { UseShellExecute = false })!;
        // Returns after five seconds at the latest; the exit code is not passed on.
        process.WaitForExit(5000);
    }
}
