using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.Bench;

/// <summary>
/// Whole-process figures of the real viewer in its window (run under Xvfb): time from process start to the
/// first rendered frame, and the median frame time with the start model at 1280 × 800.
/// </summary>
public static partial class StartupBenchmark
{
    public static void Run(TextWriter output, int runs = 5)
    {
        var firstFrames = new List<double>();
        var medians = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var log = RunViewer(frames: 600);
            firstFrames.Add(Number(FirstFrame().Match(log)));
            medians.Add(Number(MedianFrame().Match(log)));
        }

        output.WriteLine($"cores: {Environment.ProcessorCount}");
        output.WriteLine($"first frame after process start: median {Median(firstFrames):F0} ms over {runs} runs (goal 1500 ms)");
        output.WriteLine($"frame time with the start model at 1280x800: median {Median(medians):F2} ms (goal 5 ms)");
    }

    /// <summary>Runs the viewer for a number of frames with its own folders and returns its log.</summary>
    internal static string RunViewer(int frames, params string[] extra)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-bench-").FullName;
        try
        {
            var logPath = Path.Combine(folder, "viewer.log");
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
