using System.Diagnostics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The tooth viewer against its references, measured in one run (under Xvfb): its first frame after process
/// start beside the main scene's, tooth generation included and timed on its own; and its median frame at
/// 1280 × 800 beside an empty frame (clear and present) of the same window in this process, and the main scene's.
/// </summary>
public static class ToothBenchmark
{
    private const int Runs = 5;
    private const int Frames = 600;

    public static void Run(TextWriter output)
    {
        var toothFirst = new List<double>();
        var mainFirst = new List<double>();
        var toothFrame = new List<double>();
        var mainFrame = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // Alternating, so a change in the machine's load falls on both alike.
            var mainLog = StartupBenchmark.RunViewer(Frames, "--redraw-always");
            mainFirst.Add(StartupBenchmark.Number(StartupBenchmark.FirstFrame().Match(mainLog)));
            mainFrame.Add(StartupBenchmark.Number(StartupBenchmark.MedianFrame().Match(mainLog)));
            var log = StartupBenchmark.RunViewer(Frames, "--redraw-always", "--scene", "tooth");
            toothFirst.Add(StartupBenchmark.Number(StartupBenchmark.FirstFrame().Match(log)));
            toothFrame.Add(StartupBenchmark.Number(StartupBenchmark.MedianFrame().Match(log)));
        }

        var generation = GenerationMilliseconds();
        var empty = FrameBenchmark.EmptyFrameMs();
        var (tooth, main, frame) = (StartupBenchmark.Median(toothFirst), StartupBenchmark.Median(mainFirst), StartupBenchmark.Median(toothFrame));
        output.WriteLine($"cores: {Environment.ProcessorCount}");
        output.WriteLine($"tooth scene, medians of {Runs} runs:");
        output.WriteLine($"  first frame after process start: tooth {tooth:F0} ms, main {main:F0} ms, ratio {tooth / main:F2} (goal at most 1.1)");
        output.WriteLine($"  generating the {ToothTemplates.Row.Length} teeth (in this process, warm): {generation:F1} ms");
        output.WriteLine($"  median frame at 1280x800: tooth {frame:F2} ms, empty frame {empty:F2} ms, ratio {frame / empty:F2} (goal at most 1.5)");
        output.WriteLine($"  for comparison, the main scene's median frame: {StartupBenchmark.Median(mainFrame):F2} ms");
    }

    /// <summary>Median of a few warm runs of making the row's templates.</summary>
    private static double GenerationMilliseconds()
    {
        using var log = new Log { WriteToConsole = false };
        var times = new List<double>();
        for (var i = 0; i < Runs + 1; i++)
        {
            var world = new World(log);
            var clock = Stopwatch.StartNew();
            ToothTemplates.Create(world, ToothTemplates.Meshes(ToothTemplates.Row));
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        return StartupBenchmark.Median(times.Skip(1).ToList());
    }
}
