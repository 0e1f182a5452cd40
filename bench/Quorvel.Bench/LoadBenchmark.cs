/*
 * Times complete model loads and prints one result line for each file. Run writes two large files
 * into a temporary folder, adds the shared models when they are present, and hands each path to
 * Measure. Measure builds a new world and main scene, starts the load, then plays the frame loop
 * itself, stepping the world until the loader stops or three minutes pass. The temporary folder is
 * deleted even when a measurement throws.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The whole load road in the real main scene, headless: from the choice of a file to the placed model, for
/// large generated files and the shared test models. Beside each load it prints how long merely reading the
/// file takes, and the longest frame of the main thread during the load, which shows whether the loading
/// screen kept moving.
/// </summary>
public static class LoadBenchmark
{
    private const float FrameTime = 1f / 60f;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-load-bench-").FullName;
        try
        {
            output.WriteLine($"cores: {Environment.ProcessorCount}");
            var stl = Path.Combine(folder, "strip.stl");
            // The count is the wanted size divided by the 50 bytes of a facet: 199 × 1,048,576 /
            // 50 gives 4,173,332 triangles, so the file comes to about 199 MiB.
            ModelFileGenerator.WriteBinaryStl(stl, triangles: 199 * (1 << 20) / 50);
            var obj = Path.Combine(folder, "grid.obj");
            ModelFileGenerator.WriteObjGrid(obj, side: 1400);
            var shared = SharedModels().ToArray();
            if (shared.Length == 0)
            {
                output.WriteLine(SharedData.MissingReason("testdata") + " Only the generated files are measured.");
            }

            foreach (var file in new[] { stl, obj }.Concat(shared))
            {
                Measure(output, file, folder);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(TextWriter output, string file, string folder)
    {
        var readClock = Stopwatch.StartNew();
        var bytes = File.ReadAllBytes(file).LongLength;
        var read = readClock.Elapsed.TotalMilliseconds;

        // Each file gets its own data and settings, so nothing saved during one load reaches the
        // next. The run folder lies inside the shared one, whose removal in Run clears it too.
        var run = Path.Combine(folder, "run-" + Guid.NewGuid().ToString("N"));
        var log = new Log { WriteToConsole = false };
        var world = new World(log);
        using var services = ViewerApp.ComposeServices(world, Path.Combine(run, "data"));
        var scene = MainScene.Build(world, new ViewerConfig(), new KeyValueStore(Path.Combine(run, "settings.json"), log), Path.Combine(run, "data"), services);
        // One step before the clock starts keeps the scene's first frame out of the longest-frame
        // figure.
        world.Step(FrameTime);

        var progressSteps = 0;
        var clock = Stopwatch.StartNew();
        scene.Loader.OpenFiles([file]);
        var longestFrame = 0.0;
        var frames = 0;
        var lastLabel = "";
        while (scene.Loader.IsLoading && clock.Elapsed < TimeSpan.FromMinutes(3))
        {
            var frame = Stopwatch.StartNew();
            world.Step(FrameTime);
            longestFrame = Math.Max(longestFrame, frame.Elapsed.TotalMilliseconds);
            frames++;
            var label = scene.Loader.progressText!.text.Value;
            if (label != lastLabel)
            {
                progressSteps++;
                lastLabel = label;
            }

            // The wait fills the frame up to about 16 ms: a 5 ms step sleeps 11 ms, a 40 ms step
            // not at all. The lower bound matters, since a 17 ms step would otherwise pass -1,
            // which means sleeping forever. The sleep counts towards the total but not the longest
            // frame.
            Thread.Sleep(Math.Max(0, 16 - (int)frame.ElapsedMilliseconds));
        }

        var total = clock.Elapsed.TotalMilliseconds;
        // The log is new for each file, so an earlier file's line cannot match. Without a match,
        // as after the time limit, the dialog's text is reported instead.
        var placed = log.RecentLines().FirstOrDefault(l => l.Contains("Model placed: ", StringComparison.Ordinal)) ?? "not placed: " + scene.Dialog.Text;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{Path.GetFileName(file)} ({bytes / 1e6:F1} MB): load {total:F0} ms (reading alone {read:F0} ms), {frames} frames, longest frame {longestFrame:F1} ms, {progressSteps} progress steps; {placed.Replace("[info] ", "", StringComparison.Ordinal)}"));
    }

    private static IEnumerable<string> SharedModels() =>
        SharedData.Has("testdata")
            ? new[] { "glb/Duck.glb", "glb/colored_cube_animated.glb", "fbx/huesitos.fbx", "zip/boxtextured_gltf_bin_png.zip" }.Select(TestData.Model)
            : [];
}
