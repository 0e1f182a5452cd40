using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Recording;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>
/// Turntable captures at 2560 × 1586 of the start model and of a textured model of about 100k triangles, by the
/// real viewer in its 1280 × 800 window, then of the start model again with all but three cores busy with other work:
/// the video's frames and duration by ffprobe beside the pictures the recorder took, the decoded pictures equal to
/// the one before them, how far the video's time fell behind real time, and the window's frame times beside the same
/// scene drawn every tick without a capture. Then plain ffmpeg with the recorder's video arguments encoding the same
/// pictures from a raw file, as the encoder's own rate.
/// </summary>
public static partial class RecordingBenchmark
{
    /// <summary>
    /// Has to agree with the width and height in PlainEncode, which finds its frame count from the
    /// raw file's size.
    /// </summary>
    private const string Size = "2560x1586";

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-recording-bench-").FullName;
        try
        {
            output.WriteLine($"cores: {Environment.ProcessorCount}; x264 preset {FfmpegArguments.Preset}; viewer: {ViewerBuild.Executable}");
            var textured = Path.Combine(folder, "textured.obj");
            ModelFileGenerator.WriteTexturedObj(textured, 224, TestData.Model("gltf/BoxTextured/CesiumLogoFlat.png"));
            string? lastVideo = null;
            foreach (var (name, model) in new[] { ("start model", (string?)null), ("textured 100k triangles", textured) })
            {
                var (video, line) = Capture(folder, model);
                var reference = WindowFrames(folder, model);
                output.WriteLine(line);
                output.WriteLine($"  {name}: window frame median {Median(reference):F2} ms, 99th percentile {Percentile99(reference):F2} ms without capture; "
                    + $"with capture median {CaptureMedian:F2} ms ({Ratio(CaptureMedian, Median(reference))}, goal 1.10), 99th percentile {CaptureP99:F2} ms ({Ratio(CaptureP99, Percentile99(reference))}, goal 1.25)");
                lastVideo = video;
            }

            output.WriteLine(CaptureUnderLoad(folder));

            if (lastVideo is not null)
            {
                var (frames, seconds) = PlainEncode(folder, lastVideo);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"plain ffmpeg with the recorder's arguments: {frames} frames of {Size} in {seconds:F2} s = {frames / seconds:F1} frames/s; the recorder needs 30 (ratio 30 / plain {30 / (frames / seconds):F2}, goal at most 1/0.9)"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The start model's turntable at 2560 × 1586 with all but three cores busy with other work, as its report line.</summary>
    internal static string CaptureUnderLoad(string folder) => Capture(folder, null, Environment.ProcessorCount - 3).Line;

    /// <summary>
    /// Set by Capture as a side result and valid only until its next call.
    /// </summary>
    private static double CaptureMedian { get; set; }

    private static double CaptureP99 { get; set; }

    /// <param name="busyCores">Threads that spin meanwhile, each keeping a core busy.</param>
    private static (string Video, string Line) Capture(string folder, string? model, int busyCores = 0)
    {
        var videos = Path.Combine(folder, "videos-" + Guid.NewGuid().ToString("N"));
        var log = Path.Combine(folder, "capture.log");
        var args = new List<string> { "--record-turntable", "--turns", "1", "--turn-speed", "1", "--video-size", Size, "--videos", videos, "--no-microphone" };
        if (model is not null)
        {
            args.AddRange(["--load", model]);
        }

        using var load = new CancellationTokenSource();
        var spinners = Enumerable.Range(0, busyCores).Select(_ => new Thread(() => Spin(load.Token)) { IsBackground = true }).ToList();
        spinners.ForEach(t => t.Start());
        var clock = Stopwatch.StartNew();
        Viewer(folder, log, args);
        var wall = clock.Elapsed.TotalSeconds;
        load.Cancel();
        spinners.ForEach(t => t.Join());
        var text = File.ReadAllText(log);
        var video = Directory.GetFiles(videos, "*.mp4").Single();
        var probe = VideoProbe.Of(video);
        var taken = TakenLine().Match(text);
        var frames = FramesLine().Match(text);
        CaptureMedian = double.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture);
        CaptureP99 = double.Parse(frames.Groups[2].Value, CultureInfo.InvariantCulture);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"capture {Size}{(model is null ? "" : " of " + Path.GetFileName(model))}{(busyCores > 0 ? $" with {busyCores} of {Environment.ProcessorCount} cores busy" : "")}: "
            + $"ffprobe {probe.Frames} frames, video {probe.VideoDuration:F3} s (30 × duration = {30 * probe.VideoDuration:F1}); recorder: {taken.Groups[1].Value} taken (goal: as many as the file holds); "
            + $"pictures equal to the one before once turning: {VideoProbe.RepeatedPictures(video)} (goal 0); {taken.Groups[2].Value} s of video in {taken.Groups[3].Value} s of real time; process {wall:F1} s");
        return (video, line);
    }

    /// <summary>The same scene drawn at every tick for ten seconds, without a capture.</summary>
    private static List<double> WindowFrames(string folder, string? model)
    {
        var log = Path.Combine(folder, "reference.log");
        var args = new List<string> { "--redraw-always", "--frames", "600" };
        if (model is not null)
        {
            args.AddRange(["--load", model]);
        }

        Viewer(folder, log, args);
        var frames = FramesLine().Match(File.ReadAllText(log));
        // Holds two figures rather than samples: the median at index 0 and the 99th percentile at
        // index 1, the order Median and Percentile99 rely on.
        return [double.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(frames.Groups[2].Value, CultureInfo.InvariantCulture)];
    }

    private static void Viewer(string folder, string log, List<string> extra)
    {
        var config = Directory.CreateDirectory(Path.Combine(folder, "config")).FullName;
        AcceptedSettings.WriteInto(config);
        var start = ViewerBuild.StartInfo(new[] { "--log", log, "--config-dir", config, "--data-dir", Path.Combine(folder, "data") }.Concat(extra));
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;

        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        p.WaitForExit();
    }

    /// <summary>The recorded pictures back to raw RGBA, then encoded again by ffmpeg alone, timed.</summary>
    private static (int Frames, double Seconds) PlainEncode(string folder, string video)
    {
        var raw = Path.Combine(folder, "frames.rgba");
        Run("ffmpeg", "-v", "error", "-y", "-i", video, "-f", "rawvideo", "-pix_fmt", "rgba", raw);
        var (w, h) = (2560, 1586);
        // Raw RGBA has no header and takes 4 bytes a pixel, so a frame is 2560 × 1586 × 4 =
        // 16,240,640 bytes. The length is a long and is divided before the cast, as a few hundred
        // frames exceed an int.
        var frames = (int)(new FileInfo(raw).Length / (w * h * 4));
        var settings = new EncoderSettings(w, h, 30, 0, 0, 10_000_000, 60, 96_000);
        var args = FfmpegArguments.For(settings, null, Path.Combine(folder, "plain.part")).ToList();
        // The recorder's arguments read frames from standard input; only that entry is swapped for
        // the file, and the assignment throws if it is absent.
        args[args.IndexOf("pipe:0")] = raw;
        // Started after the decoding, so only the encoding run is timed, its process start
        // included.
        var clock = Stopwatch.StartNew();
        Run("ffmpeg", [.. args]);
        return (frames, clock.Elapsed.TotalSeconds);
    }

    private static void Spin(CancellationToken stop)
    {
        var x = 1.0;
        while (!stop.IsCancellationRequested)
        {
            for (var i = 0; i < 100_000; i++)
            {
                x = Math.Sqrt(x + i);
            }
        }

        GC.KeepAlive(x);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args)
        {
            // Added one by one, so a path with spaces stays a single argument without quoting.
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.WaitForExit();
    }

    private static double Median(List<double> figures) => figures[0];

    private static double Percentile99(List<double> figures) => figures[1];

    /// <summary>
    /// For example, 18.4 ms against 16.7 ms gives "1.10".
    /// </summary>
    private static string Ratio(double value, double reference) => (value / reference).ToString("F2", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Recording: (\d+) frames taken, ([0-9.]+) s of video in ([0-9.]+) s")]
    private static partial Regex TakenLine();

    /// <summary>
    /// Capture and WindowFrames read the groups by position, median first, so the longest time is
    /// matched but not captured.
    /// </summary>
    [GeneratedRegex(@"median frame time ([0-9.]+) ms, longest [0-9.]+ ms, 99th percentile ([0-9.]+) ms")]
    private static partial Regex FramesLine();
}
