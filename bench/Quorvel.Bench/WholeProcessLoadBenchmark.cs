using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>
/// Whole-process loads: the viewer started with <c>--load FILE --quit-after-load</c> against the reference viewer
/// f3d (<c>f3d --output x.png FILE</c>: load plus one frame), on the same generated files, in the same run, under
/// the same X server. Wall time, CPU time (user and system, all threads) and peak memory come from GNU time for both.
/// </summary>
public static partial class WholeProcessLoadBenchmark
{
    /// <summary>Odd, so the median is one real run; the machine is shared, so single runs are noisy.</summary>
    private const int Runs = 5;

    /// <param name="only">A part of the names of the files to load (all of them when null).</param>
    public static void Run(TextWriter output, string? only = null)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-vs-f3d-").FullName;
        try
        {
            // Shared small files are used in place; the others are generated into the scratch folder and removed after.
            var files = new (string Name, Func<string, string> Prepare)[]
            {
                ("Duck.glb", _ => TestData.Model("glb/Duck.glb")),
                ("huesitos.fbx", _ => TestData.Model("fbx/huesitos.fbx")),
                ("maya_cube_7500_ascii.fbx", _ => TestData.Model("fbx/maya_cube_7500_ascii.fbx")),
                ("boxWithCompressedCTypeArray.FBX", _ => TestData.Model("fbx/boxWithCompressedCTypeArray.FBX")),
                ("textured-grid.obj", p => Generated(p, path => ModelFileGenerator.WriteTexturedObj(path, 40, TestData.Model("gltf/BoxTextured/CesiumLogoFlat.png")))),
                ("stl-1M-triangles.stl", p => Generated(p, path => ModelFileGenerator.WriteBinaryStl(path, 1_000_000))),
                ("grid-40MB.fbx", p => Generated(p, path => ModelFileGenerator.WriteFbxGrid(path, 700))),
                ("grid-100MB.obj", p => Generated(p, path => ModelFileGenerator.WriteObjGrid(path, 1450))),
                ("grid-80MB.glb", p => Generated(p, path => ModelFileGenerator.WriteGlbGrid(path, 1200))),
            };
            output.WriteLine($"cores: {Environment.ProcessorCount}; {Runs} runs each, medians; viewer: {ViewerBuild.Executable}");
            output.WriteLine("file | size MB | viewer s | f3d s | ratio | viewer CPU s | f3d CPU s | ratio | viewer peak MB | f3d peak MB | ratio | viewer longest frame ms | longest frame while loading ms | first picture after start ms");
            foreach (var (name, prepare) in files.Where(f => only is null || f.Name.Contains(only, StringComparison.OrdinalIgnoreCase)))
            {
                var path = prepare(Path.Combine(folder, name));

                // Alternating the two programs spreads any change in the machine's load over both alike.
                var runs = Enumerable.Range(0, Runs).Select(_ => (Viewer: Viewer(path, folder), F3d: F3d(path, folder))).ToArray();
                var viewer = runs.Select(r => r.Viewer).ToArray();
                var f3d = runs.Select(r => r.F3d).ToArray();
                var vs = Median(viewer.Select(r => r.Seconds));
                var fs = Median(f3d.Select(r => r.Seconds));
                var vc = Median(viewer.Select(r => r.CpuSeconds));
                var fc = Median(f3d.Select(r => r.CpuSeconds));
                var vm = Median(viewer.Select(r => r.PeakMb));
                var fm = Median(f3d.Select(r => r.PeakMb));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name} | {new FileInfo(path).Length / 1048576.0:F1} | {vs:F2} | {fs:F2} | {vs / fs:F2} | {vc:F2} | {fc:F2} | {vc / fc:F2} | {vm:F0} | {fm:F0} | {vm / fm:F2} | {Median(viewer.Select(r => r.LongestFrameMs)):F0} | {Median(viewer.Select(r => r.LongestLoadingFrameMs)):F0} | {Median(viewer.Select(r => r.ShownMs)):F0}"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Generated(string path, Action<string> write)
    {
        write(path);
        return path;
    }

    /// <summary>The longest frame overall includes the frames that draw the loaded model; the one while loading ends before them.</summary>
    private sealed record Result(double Seconds, double CpuSeconds, double PeakMb, double LongestFrameMs = 0, double LongestLoadingFrameMs = 0, double ShownMs = 0);

    private static Result Viewer(string file, string folder)
    {
        var log = Path.Combine(folder, "viewer.log");
        var data = Path.Combine(folder, "data");

        // A fresh store would hold the load back behind the terms screen; these runs measure loading, so they are accepted.
        AcceptedSettings.WriteInto(folder);
        var (seconds, cpu, peak) = Timed([ViewerBuild.Program, .. ViewerBuild.LeadingArguments, "--load", file, "--quit-after-load", "--frames", "100000", "--log", log, "--config-dir", folder, "--data-dir", data]);
        var text = File.ReadAllText(log);
        Directory.Delete(data, recursive: true);
        if (!text.Contains("Model placed", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The viewer did not place " + file + ":\n" + text);
        }

        return new Result(seconds, cpu, peak, Number(Longest().Match(text)), Number(LongestWhileLoading().Match(text)), Number(Shown().Match(text)));
    }

    private static Result F3d(string file, string folder)
    {
        var (seconds, cpu, peak) = Timed("f3d", "--output", Path.Combine(folder, "f3d.png"), "--resolution", "1280,800", file);
        return new Result(seconds, cpu, peak);
    }

    /// <summary>Wall seconds, CPU seconds (user and system) and peak resident memory in MB of a whole command, by GNU time.</summary>
    private static (double Seconds, double CpuSeconds, double PeakMb) Timed(params string[] command)
    {
        var report = Path.GetTempFileName();
        var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-o", report, "-f", "%e %U %S %M" }.Concat(command))
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var parts = File.ReadAllLines(report).Last().Split(' ');
        File.Delete(report);
        double At(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
        return (At(0), At(1) + At(2), At(3) / 1024);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Number(Match m) => m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;

    [GeneratedRegex(@"median frame time [0-9.]+ ms, longest ([0-9.]+) ms")]
    private static partial Regex Longest();

    [GeneratedRegex(@"longest frame before it ([0-9.]+) ms")]
    private static partial Regex LongestWhileLoading();

    [GeneratedRegex(@"Loaded model shown after ([0-9.]+) ms")]
    private static partial Regex Shown();
}
