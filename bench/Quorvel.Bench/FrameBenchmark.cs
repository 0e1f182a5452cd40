using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Scenes;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// What a frame costs and what an unchanged picture costs, at 1280 × 800 under the same X server. The empty frame
/// is a bare clear and present of a window opened like the viewer's; the start-model frame runs the real main
/// scene in the viewer's own window host with the model turning a little every tick, as in a drag, so every tick
/// draws. Then the CPU time the idle viewer and the reference viewer f3d (a model open, both windows up at once)
/// use over the same 10 seconds. Before those, a 1 M-triangle STL dragged and drawn in full beside f3d; after them, a
/// turntable recording at 2560 × 1586 with all but three cores busy.
/// Needs Debian's f3d (apt-get install f3d) and xdotool.
/// </summary>
public static partial class FrameBenchmark
{
    private const int Frames = 600;
    /// <summary>
    /// From the first frame until the picture stands still: the object panel's mode name stays 3 s and fades over 2 s,
    /// drawing every tick meanwhile, so 5 s let the fade's end fall into the idle measurement.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(7);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    public static void Run(TextWriter output, string f3dModel)
    {
        output.WriteLine($"cores: {Environment.ProcessorCount}; viewer: {ViewerBuild.Executable}");
        HugeModel(output);
        SmallFrames(output);
        var (viewer, f3d, drawn) = IdleCpu(f3dModel);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle CPU over {Window.TotalSeconds:F0} s: viewer {viewer:P1} of one core ({drawn}), f3d with {Path.GetFileName(f3dModel)} {f3d:P1} (goal: viewer 0.3 %)"));
        var folder = Directory.CreateTempSubdirectory("quorvel-frame-bench-").FullName;
        try
        {
            output.WriteLine("recording, " + RecordingBenchmark.CaptureUnderLoad(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const int Rounds = 3;
    private static readonly TimeSpan DisplayPeriod = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>
    /// The start-model frame beside raylib's bare clear and present, alternated over a few rounds (medians of the
    /// rounds' medians), so a change in the machine's load falls on both alike: a frame in which the model turns
    /// (all of it drawn afresh), a frame in which only the UI changes (a button's tint, as a hover does) while the
    /// model stands still, and the moving frame's parts.
    /// </summary>
    public static void SmallFrames(TextWriter output)
    {
        var runs = Enumerable.Range(0, Rounds).Select(_ => (
            Empty: EmptyFrame(),
            Paced: EmptyFrame(paced: true),
            Turning: StartModelFrame(FrameKind.ModelTurning),
            UiOnly: StartModelFrame(FrameKind.UiChanging))).ToList();
        var empty = Median(runs.Select(r => r.Empty));
        var paced = Median(runs.Select(r => r.Paced));
        var noUi = StartModelFrame(FrameKind.ModelTurning, ui: false);
        var noModel = StartModelFrame(FrameKind.ModelTurning, model: false);
        var bare = StartModelFrame(FrameKind.ModelTurning, ui: false, model: false);
        string Line(string what, FrameCost cost) => string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {cost.Ms:F2} ms, CPU {cost.CpuMs:F2} ms a frame (all threads); ratio to raylib's {cost.Ms / empty.Ms:F2}, CPU {cost.CpuMs / empty.CpuMs:F2} (goal 1.5 both); to the paced one {cost.Ms / paced.Ms:F2}, CPU {cost.CpuMs / paced.CpuMs:F2}");
        output.WriteLine($"cores: {Environment.ProcessorCount}; start-model frames at 1280 × 800, {Rounds} alternated rounds of {Frames} frames");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raylib's bare clear and present: median {empty.Ms:F2} ms, CPU {empty.CpuMs:F2} ms a frame; paced at 60 Hz as the viewer's loop is: {paced.Ms:F2} ms, CPU {paced.CpuMs:F2} ms"));
        var turning = Median(runs.Select(r => r.Turning));
        var uiOnly = Median(runs.Select(r => r.UiOnly));
        output.WriteLine(Line($"start-model frame, the model turning (every tick drawn in full; {turning.Reused:P0} showed the kept 3D picture)", turning));
        output.WriteLine(Line($"start-model frame, only the UI changing (the model still; {uiOnly.Reused:P0} showed the kept 3D picture)", uiOnly));
        output.WriteLine(Line("  the turning frame without the UI", noUi));
        output.WriteLine(Line("  the turning frame without the model", noModel));
        output.WriteLine(Line("  neither (world step, digest, clear and present in the viewer's host)", bare));
    }

    /// <summary>
    /// A 1 M-triangle STL (a lumpy torus): the frames drawn in a run with a 4 s mouse drag over it against the same run
    /// without the drag, once its simplified copy is ready; its full-detail frame drawn every tick; and f3d's frame
    /// per interaction event on the same file (an event log of mouse moves played, less the same run without it).
    /// </summary>
    private static void HugeModel(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-frame-bench-").FullName;
        try
        {
            var model = Path.Combine(folder, "torus-1M.stl");
            ModelFileGenerator.WriteStlTorus(model, 500, 1000);
            var still = DrawnFrames(model, drag: false);
            var dragged = DrawnFrames(model, drag: true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"1 M-triangle STL, 4 s mouse drag: {dragged} frames drawn, {still} without the drag; {dragged - still} more (goal at least 100), about {(dragged - still) / DragSeconds:F0} frames/s while dragged (goal 30)"));

            var full = FullDetailFrameMs(model);
            var f3d = F3dInteractionFrameMs(model, folder);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"1 M-triangle STL, full detail every tick: median {full:F1} ms; f3d {f3d:F1} ms per interaction frame; ratio {full / f3d:F2} (goal 1.0)"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const double DragSeconds = 4;

    /// <summary>Frames the viewer draws over a fixed stretch once the model's copy is ready, with or without a drag meanwhile.</summary>
    private static long DrawnFrames(string model, bool drag)
    {
        using var viewer = new Viewer("--load", model, "--no-face-tracking");
        viewer.WaitForFirstFrame();
        var sinceFirstFrame = Stopwatch.StartNew();
        viewer.WaitFor("Simplified copy ready");

        // Counted once the start's fading mode name is gone too, so that the run without the drag draws next to nothing.
        Thread.Sleep(Settle - sinceFirstFrame.Elapsed is { } left && left > TimeSpan.Zero ? left : TimeSpan.Zero);
        var before = Stopwatch.StartNew();
        if (drag)
        {
            Xdotool(DragArguments());
        }

        Thread.Sleep(TimeSpan.FromSeconds(DragSeconds + 1) - before.Elapsed);
        return long.Parse(Drawn().Match(viewer.Stop()).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Press in the window, move 2 px every 10 ms to the right and back for 4 s, release: one xdotool run.</summary>
    private static List<string> DragArguments()
    {
        var steps = (int)(DragSeconds * 100);
        var args = new List<string> { "search", "--sync", "--name", "Quorvel Viewer", "mousemove", "--window", "%1", "440", "400", "mousedown", "1" };
        for (var i = 0; i < steps; i++)
        {
            args.AddRange(["mousemove_relative", "--", i < steps / 2 ? "2" : "-2", "0", "sleep", "0.01"]);
        }

        args.AddRange(["mouseup", "1"]);
        return args;
    }

    private static void Xdotool(List<string> args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        args.ForEach(start.ArgumentList.Add);
        using var p = Process.Start(start)!;
        p.WaitForExit();
    }

    /// <summary>The loaded model drawn at every tick, standing still: the median of the viewer's own frame times.</summary>
    private static double FullDetailFrameMs(string model)
    {
        using var viewer = new Viewer("--load", model, "--no-face-tracking", "--redraw-always", "--frames", "1500");
        return double.Parse(MedianFrame().Match(viewer.WaitForExit()).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>f3d's own run on the file with 60 mouse moves of a left-button drag played, less the run without them, per move.</summary>
    private static double F3dInteractionFrameMs(string model, string folder)
    {
        const int Moves = 60;
        var events = Path.Combine(folder, "drag.log");
        File.WriteAllLines(events, [
            "# StreamVersion 1.1", "EnterEvent 640 400 0 0 0 0 0", "MouseMoveEvent 640 400 0 0 0 0 0", "LeftButtonPressEvent 640 400 0 0 0 0 0",
            .. Enumerable.Range(1, Moves).Select(i => $"MouseMoveEvent {640 + (i * 5)} 400 0 0 0 0 0"),
            $"LeftButtonReleaseEvent {640 + (Moves * 5)} 400 0 0 0 0 0"]);
        double Seconds(params string[] extra)
        {
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(new ProcessStartInfo("f3d", ["--resolution", "1280,800", .. extra, "--output", Path.Combine(folder, "f3d.png"), model]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return clock.Elapsed.TotalMilliseconds;
        }

        // Alternated, medians of three, so a change in the machine's load falls on both alike.
        var runs = Enumerable.Range(0, 3).Select(_ => (Plain: Seconds(), Played: Seconds("--interaction-test-play", events))).ToList();
        return (Median(runs.Select(r => r.Played)) - Median(runs.Select(r => r.Plain))) / Moves;
    }

    /// <summary>Clear and present only, in a window opened with the viewer's flags.</summary>
    internal static double EmptyFrameMs() => EmptyFrame().Ms;

    /// <param name="paced">Waits out each 60 Hz display period after its frame, as the viewer's loop does, so the
    /// rasteriser's threads rest between frames as they do under the viewer; else the frames follow back to back.</param>
    private static FrameCost EmptyFrame(bool paced = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((SoftwareRendering.Likely ? 0 : ConfigFlags.Msaa4xHint) | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 800, "Quorvel Viewer");
        var work = new List<double>();
        var clock = new Stopwatch();
        var cpu = TimeSpan.Zero;
        for (var i = 0; i < Frames; i++)
        {
            if (i == 10)
            {
                cpu = Process.GetCurrentProcess().TotalProcessorTime;
            }

            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            work.Add(clock.Elapsed.TotalMilliseconds);
            if (paced && DisplayPeriod - clock.Elapsed is { } rest && rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }

        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        Raylib.CloseWindow();
        return new FrameCost(Median(work.Skip(10)), cpu.TotalMilliseconds / (Frames - 10));
    }

    /// <summary>
    /// A frame's wall time (median), the process's CPU time per frame, all its threads, and the share of the drawn
    /// frames that showed the kept 3D picture instead of drawing the model.
    /// </summary>
    private readonly record struct FrameCost(double Ms, double CpuMs, double Reused = 0);

    private static FrameCost Median(IEnumerable<FrameCost> costs)
    {
        var all = costs.ToList();
        return new FrameCost(Median(all.Select(c => c.Ms)), Median(all.Select(c => c.CpuMs)), Median(all.Select(c => c.Reused)));
    }

    private enum FrameKind
    {
        /// <summary>The model turns a little after each tick, as in a drag.</summary>
        ModelTurning,

        /// <summary>The model stands still; a button's tint changes after each tick, as a hover's fade does.</summary>
        UiChanging,
    }

    /// <summary>
    /// The real main scene in the viewer's window host, every tick drawn because something changes after each.
    /// Without <paramref name="ui"/> its canvases are switched off, without <paramref name="model"/> its renderers;
    /// with neither nothing changes, and every tick is drawn by request.
    /// </summary>
    private static FrameCost StartModelFrame(FrameKind kind, bool ui = true, bool model = true)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-frame-bench-").FullName;
        try
        {
            using var bench = new BenchScene(folder, new ViewerConfig());
            var work = new List<double>();
            var options = new DesktopOptions { Frames = Frames, FixedFrameTime = 1f / 60f, RedrawAlways = !model };
            using var host = new DesktopHost(options, bench.Log);
            var tick = 0;
            var cpu = TimeSpan.Zero;
            Button? hovered = null;
            host.Run(bench.World, () =>
            {
                if (tick == 30)
                {
                    // The start model is placed by now; what the variant leaves out goes.
                    bench.World.FindObjectsOfType<Canvas>().ToList().ForEach(c => c.GameObject.SetActive(ui));
                    bench.Scene.SpawnPoint.GetComponentsInChildren<MeshRenderer>().ToList().ForEach(r => r.Enabled = model);
                    hovered = bench.World.FindObjectsOfType<Button>().FirstOrDefault(b => b.IsActiveAndEnabled && b.Interactable);
                    cpu = Process.GetCurrentProcess().TotalProcessorTime;
                }
                else if (host.LastTickDrew && tick > 30)
                {
                    work.Add(host.LastFrameWork.TotalMilliseconds);
                }

                tick++;
                if (kind == FrameKind.ModelTurning)
                {
                    bench.Scene.SpawnPoint.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
                }
                else if (hovered is not null)
                {
                    hovered.NormalTint = tick % 2 == 0 ? Engine.Maths.Color.White : hovered.HoverTint;
                }
            });
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            return new FrameCost(Median(work), cpu.TotalMilliseconds / Math.Max(1, tick - 31), (double)host.ScenePicturesReused / Math.Max(1, host.DrawnFrames));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>CPU share of one core used by each process over the same window of time, once both have settled.</summary>
    private static (double Viewer, double F3d, string Drawn) IdleCpu(string f3dModel)
    {
        using var viewer = new Viewer();
        using var f3d = Process.Start(new ProcessStartInfo("f3d", ["--resolution", "1280,800", f3dModel]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        viewer.WaitForFirstFrame();
        Thread.Sleep(Settle);
        var viewerBefore = CpuSeconds(viewer.Id);
        var f3dBefore = CpuSeconds(f3d.Id);
        Thread.Sleep(Window);
        var viewerShare = (CpuSeconds(viewer.Id) - viewerBefore) / Window.TotalSeconds;
        var f3dShare = (CpuSeconds(f3d.Id) - f3dBefore) / Window.TotalSeconds;
        if (f3d.HasExited)
        {
            // A reference that has quit uses no CPU: the comparison would mean nothing.
            throw new InvalidOperationException($"f3d ended (code {f3d.ExitCode}) before the measurement did");
        }
        f3d.Kill();
        f3d.WaitForExit();
        var log = viewer.Stop();
        return (viewerShare, f3dShare, $"frames drawn in its whole run of about {(Settle + Window).TotalSeconds:F0} s: {Drawn().Match(log).Groups[1].Value}");
    }

    /// <summary>User plus system CPU seconds of a process and all its threads so far.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');

        // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name; in clock ticks of 1/100 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    [GeneratedRegex(@"Frames: [0-9]+ ticks, ([0-9]+) drawn")]
    private static partial Regex Drawn();

    [GeneratedRegex(@"median frame time ([0-9.]+) ms")]
    private static partial Regex MedianFrame();

    /// <summary>The real viewer in its own folders, with consent given, as a user would run it.</summary>
    private sealed class Viewer : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("quorvel-frame-bench-").FullName;
        private readonly Process process;

        public Viewer(params string[] extra)
        {
            AcceptedSettings.WriteInto(folder);
            var start = ViewerBuild.StartInfo(new[] { "--log", LogPath, "--config-dir", folder, "--data-dir", Path.Combine(folder, "data") }.Concat(extra));
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;

            process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        private string LogPath => Path.Combine(folder, "viewer.log");

        private string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

        public void WaitForFirstFrame() => WaitFor("First frame rendered");

        public void WaitFor(string line)
        {
            while (!Log.Contains(line, StringComparison.Ordinal))
            {
                if (process.HasExited)
                {
                    throw new InvalidOperationException($"The viewer quit before it logged \"{line}\":\n" + Log);
                }

                Thread.Sleep(50);
            }
        }

        public string WaitForExit()
        {
            process.WaitForExit();
            return Log;
        }

        public string Stop()
        {
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            return WaitForExit();
        }

        public void Dispose()
        {
            process.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
