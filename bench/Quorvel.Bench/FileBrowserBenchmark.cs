/*
 * Measures how long the viewer's file browser takes to list thousands of generated files and how
 * long its slowest frame is, with ls as the yardstick. Run fills a temporary folder, times the ls
 * rounds first, then the browser rounds on the same files, and prints the best figures. Each
 * browser round builds a fresh world and scene and steps its frames by hand. It throws if the
 * entry count or the last row is wrong, so such a run prints no figures.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The in-app browser on a generated folder of 10,000 files, in the real main scene (headless, 1280 × 800): the
/// time from the folder button's click until the whole list is shown, against `ls -la` on the same folder, and
/// the longest frame while the list opens and is scrolled from top to bottom with the wheel.
/// </summary>
public static class FileBrowserBenchmark
{
    private const int FileCount = 10_000;
    private const int Rounds = 5;
    private const float FrameTime = 1f / 60f;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-browser-bench-").FullName;
        try
        {
            var models = Directory.CreateDirectory(Path.Combine(folder, "models")).FullName;
            // Names ending in 9 become .txt, 1,000 of the 10,000, and OpenAndScroll's expected
            // count relies on that share. The upper-case OBJ goes to multiples of 3, such as part
            // 0 and part 3.
            for (var i = 0; i < FileCount; i++)
            {
                // Mostly models with numbers to order naturally, a few others for the filter to drop.
                var name = i % 10 == 9 ? $"notes {i}.txt" : $"part {i} of the model.{(i % 3 == 0 ? "OBJ" : "glb")}";
                File.WriteAllBytes(Path.Combine(models, name), []);
            }

            var ls = Enumerable.Range(0, Rounds).Select(_ => ListWithLs(models)).Min();
            var rounds = Enumerable.Range(0, Rounds).Select(_ => OpenAndScroll(folder, models)).ToList();
            var listing = rounds.Min(r => r.Listing);
            // The minimum of the rounds' maxima, so it may come from another round than the best
            // listing time.
            var longest = rounds.Min(r => r.LongestFrame);
            output.WriteLine($"cores: {Environment.ProcessorCount}, build: {ViewerBuild.Kind()}");
            output.WriteLine($"in-app browser on {FileCount} files (headless main scene, 1280 x 800), best of {Rounds}:");
            output.WriteLine($"  full list shown {listing.TotalMilliseconds:F1} ms after the click; ls -la on the folder {ls.TotalMilliseconds:F1} ms; ratio {listing / ls:F2} (goal <= 1.5)");
            output.WriteLine($"  longest frame while opening and scrolling top to bottom: {longest.TotalMilliseconds:F1} ms (goal <= 50)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static TimeSpan ListWithLs(string models)
    {
        var clock = Stopwatch.StartNew();
        var start = new ProcessStartInfo("ls") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-la");
        start.ArgumentList.Add(models);
        using var ls = Process.Start(start)!;
        // Read to the end before waiting: with the pipe full, ls would block and never exit. The
        // clock also covers starting the process.
        ls.StandardOutput.ReadToEnd();
        ls.WaitForExit();
        return clock.Elapsed;
    }

    private static (TimeSpan Listing, TimeSpan LongestFrame) OpenAndScroll(string folder, string models)
    {
        using var log = new Log { WriteToConsole = false };
        var world = new World(log);
        world.Screen.Width = 1280;
        world.Screen.Height = 800;
        var store = new KeyValueStore(Path.Combine(folder, "settings.json"), log);
        store.SetInt("Accepted", 1);
        store.SetString(InvokeFileBrowser.PathKey, models);
        using var services = ViewerApp.ComposeServices(world, Path.Combine(folder, "data"), new ViewerOptions { StorageRoot = folder });
        var scene = MainScene.Build(world, new ViewerConfig(), store, Path.Combine(folder, "data"), services);
        // These steps bypass Frame, so the new scene's first ticks don't count towards the longest
        // frame.
        for (var i = 0; i < 10; i++)
        {
            world.Step(FrameTime);
        }

        var longest = TimeSpan.Zero;
        void Frame(InputFrame input)
        {
            var frame = Stopwatch.StartNew();
            world.Step(FrameTime, input);
            longest = frame.Elapsed > longest ? frame.Elapsed : longest;
        }

        var browser = scene.Browser;
        var clock = Stopwatch.StartNew();
        scene.Loader.loadButtonLittle!.OnClick.Invoke();
        // At least one frame must run after the click, and the loop ends only once the browser is
        // open and no longer listing. There is no time limit.
        do
        {
            Frame(new InputFrame());
        }
        while (browser.IsListing || !browser.IsOpen);

        var listing = clock.Elapsed;
        // 10,000 less the 1,000 text files: 9,000 entries must pass the filter.
        var expected = FileCount - FileCount / 10;
        if (browser.list.Entries.Count != expected)
        {
            throw new InvalidOperationException($"The browser listed {browser.list.Entries.Count} files, not {expected}.");
        }

        var view = browser.list.scrollView;
        var placement = UiLayout.PlacementOf(world, view.GetComponent<RectTransform>()!)!.Value;
        // The wheel is turned with the pointer at the centre of the scroll view, so that the view
        // receives it.
        var middle = placement.ScreenPoint(placement.LocalMin + placement.Size / 2);
        while (view.VerticalNormalizedPosition > 0f)
        {
            Frame(new InputFrame { PointerPosition = middle, WheelDelta = -10 });
        }

        // Indices start at 0, so an active row must carry 8,999. This shows that the scroll really
        // reached the end of the list.
        if (!browser.list.rows.Any(r => r.GameObject.ActiveSelf && r.Index == expected - 1))
        {
            throw new InvalidOperationException("The last entry is not shown at the bottom.");
        }

        return (listing, longest);
    }
}
