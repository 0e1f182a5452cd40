using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>
/// Whole-process figures of the real viewer in its window (run under Xvfb), terms accepted: time from process
/// start to the first rendered frame beside f3d's whole run to its first picture of Duck.glb, and the median
/// frame time with the start model at 1280 × 800 beside a bare clear and present in this process.
/// Needs Debian's f3d (apt-get install f3d).
/// </summary>
public static partial class StartupBenchmark
{
    public static void Run(TextWriter output, int runs = 5)
    {
        var firstFrames = new List<double>();
        var f3dPictures = new List<double>();
        var medians = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // Alternating, so a change in the machine's load falls on both alike.
            var log = RunViewer(frames: 600, "--redraw-always");
            firstFrames.Add(Number(FirstFrame().Match(log)));
            medians.Add(Number(MedianFrame().Match(log)));
            f3dPictures.Add(F3dFirstPictureMs());
        }

        var empty = FrameBenchmark.EmptyFrameMs();
        var (first, f3d, frame) = (Median(firstFrames), Median(f3dPictures), Median(medians));
        output.WriteLine($"cores: {Environment.ProcessorCount}; medians of {runs} runs");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame after process start: {first:F0} ms; f3d's whole run to its first picture of Duck.glb {f3d:F0} ms; ratio {first / f3d:F2} (goal 1500 ms)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time with the start model at 1280x800, every tick drawn: {frame:F2} ms; empty frame (clear and present) {empty:F2} ms; ratio {frame / empty:F2} (goal 1.5)"));
    }

    /// <summary>f3d started, drawing Duck.glb once offscreen at 1280 × 800 and quitting: its wall time.</summary>
    private static double F3dFirstPictureMs()
    {
        var picture = Path.Combine(Path.GetTempPath(), $"quorvel-startup-f3d-{Environment.ProcessId}.png");
        var clock = Stopwatch.StartNew();
        using (var p = Process.Start(new ProcessStartInfo("f3d", ["--output", picture, "--resolution", "1280,800", TestData.Model("glb/Duck.glb")]) { UseShellExecute = false, RedirectStandardError = true })!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }

        var took = clock.Elapsed.TotalMilliseconds;
        File.Delete(picture);
        return took;
    }

    /// <summary>Runs the viewer for a number of frames with its own folders, terms accepted, and returns its log.</summary>
    internal static string RunViewer(int frames, params string[] extra)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-bench-").FullName;
        try
        {
            var logPath = Path.Combine(folder, "viewer.log");
            AcceptedSettings.WriteInto(folder);
            var start = ViewerBuild.StartInfo(new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--log", logPath, "--config-dir", folder, "--data-dir", folder }.Concat(extra));
            start.RedirectStandardOutput = true;

            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return File.ReadAllText(logPath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static double Number(Match m) =>
        m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("The viewer's log lacks the figure.");

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"First frame rendered after ([0-9.]+) ms")]
    internal static partial Regex FirstFrame();

    [GeneratedRegex(@"median frame time ([0-9.]+) ms")]
    internal static partial Regex MedianFrame();
}
