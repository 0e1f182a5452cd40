using System.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>
/// Every model file under the given folders, shown once by f3d and once by the viewer (each in a fresh process with a
/// time limit), and judged from the pictures and the viewer's log: did f3d draw it, did the viewer place it and draw
/// it, and what did the viewer say. Prints one row per file and a summary that lists the files f3d draws and the
/// viewer misses.
/// </summary>
public static class RealFileSweep
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static readonly string[] Extensions = [.. Import.FileFormats.All.Select(format => format.Extension)];

    /// <summary>
    /// The part of the viewer's window where only the model is drawn: inside the left panel, the title, the face
    /// button and the bottom toolbar of a 1280 × 800 window.
    /// </summary>
    private static readonly (int X0, int Y0, int X1, int Y1) ModelArea = (130, 130, 1170, 660);

    /// <summary>Fewer changed pixels than this are noise (a stray edge), not a drawn model.</summary>
    private const int DrawnThreshold = 20;

    /// <summary>
    /// Sweeps the folders; with <c>--pictures DIR</c> first, both programs' pictures of each file are kept there
    /// (numbered as the rows are) to be looked at side by side.
    /// </summary>
    public static void Run(TextWriter output, IReadOnlyList<string> arguments)
    {
        var pictures = arguments.Count >= 2 && arguments[0] == "--pictures" ? Directory.CreateDirectory(arguments[1]).FullName : null;
        var folders = pictures is null ? arguments : arguments.Skip(2).ToArray();
        var files = folders.SelectMany(f => Directory.EnumerateFiles(f, "*", SearchOption.AllDirectories))
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var scratch = Directory.CreateTempSubdirectory("quorvel-sweep-").FullName;
        output.WriteLine($"cores: {Environment.ProcessorCount}; {files.Length} files; viewer: {ViewerBuild.Executable}");
        output.WriteLine("file | f3d drew? | viewer placed? | viewer drew? | viewer message");
        var rows = new List<SweepRow>();
        try
        {
            foreach (var file in files)
            {
                var keep = pictures is null ? null : Path.Combine(pictures, $"{rows.Count + 1:D3}-{Path.GetFileNameWithoutExtension(file)}");
                var row = Sweep(file, scratch, keep);
                rows.Add(row);
                output.WriteLine($"{file} | {YesNo(row.F3dDrew)}{row.F3dNote} | {YesNo(row.Placed)} | {YesNo(row.Drew)} | {row.Message}");
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }

        output.WriteLine($"summary: {rows.Count} files; f3d drew {rows.Count(r => r.F3dDrew)}; viewer placed {rows.Count(r => r.Placed)}, drew {rows.Count(r => r.Drew)}; " +
            $"both drew {rows.Count(r => r.F3dDrew && r.Drew)}; only the viewer drew {rows.Count(r => !r.F3dDrew && r.Drew)}; f3d drew, the viewer did not: {rows.Count(r => r.Missed)}");
        foreach (var missed in rows.Where(r => r.Missed))
        {
            output.WriteLine($"missed: {missed.File}: {missed.Message}");
        }
    }

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <param name="keep">Where to keep the two pictures (this path with "-f3d.png" and "-viewer.png"), or null.</param>
    private static SweepRow Sweep(string file, string scratch, string? keep)
    {
        var run = Path.Combine(scratch, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(run);
        try
        {
            var f3dPicture = Path.Combine(run, "f3d.png");
            var f3d = RunInFolder(run, new ProcessStartInfo("f3d", ["--output", f3dPicture, "--resolution", "1280,800", file]));

            // f3d leaves its background in every corner; a model it could not read leaves nothing else.
            var f3dDrew = DrawnPixels.Count(f3dPicture, 0, 0) > DrawnThreshold;
            var f3dNote = f3d == 0 ? "" : " (" + Ending(f3d) + ")";

            // A fresh store would hold the load behind the terms screen, and an old one could change the background.
            AcceptedSettings.WriteInto(run);
            var picture = Path.Combine(run, "viewer.png");
            var log = Path.Combine(run, "viewer.log");
            var viewer = RunInFolder(run, ViewerBuild.StartInfo(["--load", file, "--quit-after-load", "--screenshot", picture,
                "--log", log, "--config-dir", run, "--data-dir", Path.Combine(run, "data"), "--no-face-tracking"]));
            var text = File.Exists(log) ? File.ReadAllLines(log) : [];
            var placed = text.Any(l => l.Contains("Model placed", StringComparison.Ordinal));
            var shown = text.Any(l => l.Contains("Loaded model shown", StringComparison.Ordinal));

            // The background is read at the window's right edge, where no control and (scaled to its fixed size) no model reaches.
            var drew = placed && shown && DrawnPixels.Count(picture, 1279, 400, ModelArea) > DrawnThreshold;
            if (keep is not null)
            {
                foreach (var (taken, suffix) in new[] { (f3dPicture, "-f3d.png"), (picture, "-viewer.png") }.Where(p => File.Exists(p.Item1)))
                {
                    File.Copy(taken, keep + suffix, overwrite: true);
                }
            }

            return new SweepRow(file, f3dDrew, f3dNote, placed, drew, Message(text, viewer));
        }
        finally
        {
            Directory.Delete(run, recursive: true);
        }
    }

    /// <summary>The dialog's text and detail when one was shown, else the first error the log names, else how the process ended.</summary>
    private static string Message(string[] log, int? exit)
    {
        var dialog = log.Where(l => l.Contains("] Dialog ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("] Dialog ", StringComparison.Ordinal) + 9)..]).ToArray();
        if (dialog.Length > 0)
        {
            return string.Join(" / ", dialog);
        }

        var error = log.FirstOrDefault(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warning]", StringComparison.Ordinal));
        var ending = exit == 0 ? "" : Ending(exit);
        return string.Join(" / ", new[] { error, ending }.Where(s => !string.IsNullOrEmpty(s)));
    }

    private static string Ending(int? exit) => exit is { } code ? "exit " + code : "timed out";

    /// <summary>Runs a program in the folder and returns its exit code, or null when it ran over the limit and was ended.</summary>
    private static int? RunInFolder(string folder, ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.WorkingDirectory = folder;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;

        // Both streams are drained in the background so that a talkative program never blocks on a full pipe.
        var drained = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return null;
        }

        drained.Wait();
        return process.ExitCode;
    }
}
