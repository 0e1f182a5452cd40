using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;

namespace Quorvel.Bench;

/// <summary>
/// The remote's virtual pointer over the in-app browser showing a folder of 10,000 files, in the real main scene
/// (device app in mirror mode, headless, 1280 × 800): its own per-frame work (the UI hit test at its spot and the
/// hover step), as it sweeps down the list over one row after another, beside the whole headless frame that runs it.
/// </summary>
public static class PointerBenchmark
{
    private const int FileCount = 10_000;
    private const int Samples = 4000;
    private const float FrameTime = 1f / 60f;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-pointer-bench-").FullName;
        try
        {
            var models = Directory.CreateDirectory(Path.Combine(folder, "models")).FullName;
            for (var i = 0; i < FileCount; i++)
            {
                File.WriteAllBytes(Path.Combine(models, $"part {i}.obj"), []);
            }

            var (pointer, frame) = Measure(folder, models);
            output.WriteLine($"cores: {Environment.ProcessorCount}, build: {ViewerBuild.Kind()}");
            output.WriteLine($"virtual pointer over the browser on {FileCount} files (headless device app in mirror mode, 1280 x 800), medians of {Samples}:");
            output.WriteLine($"  pointer's per-frame work (hit test and hover): {pointer * 1000:F1} us (goal < 200 us)");
            output.WriteLine($"  whole headless frame with the pointer up: {frame * 1000:F1} us; ratio {pointer / frame:F2}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double PointerMs, double FrameMs) Measure(string folder, string models)
    {
        // Mirror mode starts toggled on this later launch, so the configuration asks for it off.
        using var bench = new BenchScene(
            folder,
            new ViewerConfig(DeviceApp: true, Mirror: false, FaceTracking: false),
            store =>
            {
                store.SetInt(MirrorButton.FirstTimeKey, 1);
                store.SetString(InvokeFileBrowser.PathKey, models);
            },
            new ViewerOptions { StorageRoot = folder });
        var (world, scene) = (bench.World, bench.Scene);
        for (var i = 0; i < 10; i++)
        {
            world.Step(FrameTime);
        }

        scene.Loader.loadButtonLittle!.OnClick.Invoke();
        var browser = scene.Browser;
        while (browser.IsListing || !browser.IsOpen)
        {
            Thread.Sleep(1);
            world.Step(FrameTime);
        }

        var fakeMouse = scene.Loader.fakeMouse!;
        if (!fakeMouse.GameObject.ActiveSelf || browser.list.Entries.Count != FileCount)
        {
            throw new InvalidOperationException("The pointer is not up over the full list.");
        }

        var list = UiLayout.PlacementOf(world, browser.list.GetComponent<RectTransform>()!)!.Value;
        var top = list.ScreenPoint(list.LocalMin + new Vector2(list.Size.X / 2, list.Size.Y));
        var bottom = list.ScreenPoint(list.LocalMin + new Vector2(list.Size.X / 2, 0));
        var pointer = new List<double>();
        var frames = new List<double>();
        var clock = new Stopwatch();
        for (var i = 0; i < Samples; i++)
        {
            // Down the list and up again, a little each sample, so the hover changes rows now and then.
            var at = Vector2.Lerp(top, bottom, MathF.Abs((i % 400) - 200) / 200f);
            fakeMouse.Transform.Position = new Vector3(at, 0);
            var mark = new PointerEvent(at, Vector2.Zero, FakeMouse.PointerId);
            clock.Restart();
            var hits = UiHitTest.RaycastAll(world, at);
            fakeMouse.Hovering(hits, mark);
            pointer.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            world.Step(FrameTime);
            frames.Add(clock.Elapsed.TotalMilliseconds);
        }

        return (StartupBenchmark.Median(pointer), StartupBenchmark.Median(frames));
    }
}
