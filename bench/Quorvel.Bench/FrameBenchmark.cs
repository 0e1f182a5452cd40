using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;

namespace Quorvel.Bench;

/// <summary>
/// What a frame costs and what an unchanged picture costs, at 1280 × 800 under the same X server: the empty
/// frame (clear and present, through the viewer's own window host) against the start-model frame of the real
/// viewer, both drawn at every tick; then the CPU time the idle viewer and the reference viewer f3d (a model
/// open, both windows up at once) use over the same 10 seconds. Needs Debian's f3d (apt-get install f3d).
/// </summary>
public static partial class FrameBenchmark
{
    private const int Frames = 600;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    public static void Run(TextWriter output, string f3dModel)
    {
        var empty = EmptyFrameMs();
        var model = StartModelFrameMs();
        output.WriteLine($"cores: {Environment.ProcessorCount}; viewer: {ViewerBuild.Dll}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty frame (clear and present): median {empty:F2} ms over {Frames} frames"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-model frame: median {model:F2} ms over {Frames} frames; ratio {model / empty:F2} (goal 1.5)"));
        var (viewer, f3d, drawn) = IdleCpu(f3dModel);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle CPU over {Window.TotalSeconds:F0} s: viewer {viewer:P1} of one core ({drawn}), f3d with {Path.GetFileName(f3dModel)} {f3d:P1} (goal: viewer 2 %)"));
    }

    /// <summary>The frame of a window with nothing but a camera to clear it: the floor every scene's frame stands on.</summary>
    internal static double EmptyFrameMs()
    {
        using var log = new Log { WriteToConsole = false };
        var world = new World(log);
        var camera = world.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var work = new List<double>();
        using var host = new DesktopHost(new DesktopOptions { Frames = Frames, RedrawAlways = true }, log);
        host.Run(world, () => work.Add(host.LastFrameWork.TotalMilliseconds));
        return Median(work.Skip(10));
    }

    private static double StartModelFrameMs()
    {
        using var viewer = new Viewer("--frames", Frames.ToString(CultureInfo.InvariantCulture), "--redraw-always");
        var log = viewer.WaitForExit();
        var m = MedianFrame().Match(log);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("The viewer's log lacks the frame figure:\n" + log);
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

    [GeneratedRegex(@"median frame time ([0-9.]+) ms")]
    private static partial Regex MedianFrame();

    [GeneratedRegex(@"Frames: [0-9]+ ticks, ([0-9]+) drawn")]
    private static partial Regex Drawn();

    /// <summary>The real viewer in its own folders, with consent given, as a user would run it.</summary>
    private sealed class Viewer : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("quorvel-frame-bench-").FullName;
        private readonly Process process;

        public Viewer(params string[] extra)
        {
            using (var log = new Log { WriteToConsole = false })
            {
                var store = new KeyValueStore(AppFolders.FromEnvironment(folder, null).SettingsFile, log);
                store.SetInt("Accepted", 1);
                store.Save();
            }

            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ViewerBuild.Dll, "--log", LogPath, "--config-dir", folder, "--data-dir", Path.Combine(folder, "data") }.Concat(extra))
            {
                start.ArgumentList.Add(a);
            }

            process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        private string LogPath => Path.Combine(folder, "viewer.log");

        private string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

        public void WaitForFirstFrame()
        {
            while (!Log.Contains("First frame rendered", StringComparison.Ordinal))
            {
                if (process.HasExited)
                {
                    throw new InvalidOperationException("The viewer quit before its first frame:\n" + Log);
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
