/*
 * Compares this program's face detection and tracking with figures a Python script prints as JSON,
 * and writes both sides to the given writer. Run gets the reference first and stops without it,
 * then checks accuracy, times each step in rounds and gathers the results under the JSON's own key
 * names. After that come the threaded main-thread cost and the runs in a real window, which reuse
 * medians from the rounds. The decoded frames are shared by the headless measurements and belong
 * to Run, which disposes them before the window runs. OpenCV's thread count is process-wide state
 * that Run changes and puts back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Bench;

/// <summary>
/// Head tracking against OpenCV 4.6 through Debian's python3-opencv, on the shared moving-head sequence: the
/// 300 × 300 forward pass, a MOSSE update (and its boxes against the legacy tracker's), the whole per-frame work
/// from a new RGBA frame to the rotation set (inline, one and two trackers, the network on every frame as in the
/// reference loop), and the detection and tracking errors against the truth. One thread and all cores; figures as
/// ratios to the reference run just before. Then the viewer in its window following the face of the sequence and
/// of the sequence in a 1280 × 720 picture: CPU while tracking beside the reference loop paced at 30 frames a
/// second on one thread and on all, and the delay from a camera frame's arrival to the present showing its turn.
/// </summary>
public static class TrackingBenchmark
{
    private const string Python = "/usr/bin/python3";
    private const int ForwardRepeats = 30;
    /// <summary>
    /// Sets the length of both the reference's paced loop and the viewer's measured time in its
    /// window, so the two CPU figures cover equal spans.
    /// </summary>
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    /// <summary>Reference and own runs alternate, so a busy machine weighs on both alike; medians of the rounds.</summary>
    private const int Rounds = 3;

    public static void Run(TextWriter output)
    {
        var faces = Path.Combine(TestData.Root, "faces");
        var dnn = SharedData.Dnn;
        var sequence = Path.Combine(faces, "sine_left_right.mp4");
        var truthFile = Path.Combine(faces, "sine_left_right_gt.csv");
        var model = Path.Combine(dnn, HeadTrackingBuilder.FaceModel);
        var config = Path.Combine(dnn, HeadTrackingBuilder.FaceConfig);
        output.WriteLine($"cores: {Environment.ProcessorCount}");
        // This first call passes the window length, so its JSON also carries the paced CPU figures
        // InWindow reads. The later calls in the rounds leave the length out, which is why this
        // result is kept to the end.
        if (Reference(sequence, truthFile, model, config, Window) is not { } reference)
        {
            output.WriteLine($"No reference: {Python} with cv2 is needed (apt-get install python3-opencv).");
            return;
        }

        var frames = Decode(sequence);
        // Skips the header line and takes the second and third columns as the true centre. Row i
        // must belong to frame i, since the error measurements pair them by index.
        var truth = File.ReadLines(truthFile).Skip(1).Select(l => l.Split(','))
            .Select(f => new Point2d(double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture))).ToList();
        // Has to be read before the first SetNumThreads call, as it is both the thread count for
        // the "all" runs and the value restored after each round.
        var allCores = Cv2.GetNumThreads();
        output.WriteLine($"OpenCV here {Cv2.GetVersionString()}, reference {reference.GetProperty("version").GetString()}; {frames.Length} frames");

        // The time is dropped here because the rounds below measure it again; this pass supplies
        // the boxes and the error.
        var (_, boxes, trackingError) = Mosse(frames, truth);
        var referenceBoxes = reference.GetProperty("mosse_boxes").EnumerateArray().Select(b => b.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToList();
        // Takes the largest gap in left, top, width or height over all paired boxes. A box at (10,
        // 20) of 130 × 192 against one at (10.5, 20) of 131 × 192 gives 1, from the width. Zip
        // stops at the shorter list, and Max throws when there are no pairs.
        var boxGap = boxes.Zip(referenceBoxes).Max(p => Math.Max(Math.Max(Math.Abs(p.First.X - p.Second[0]), Math.Abs(p.First.Y - p.Second[1])), Math.Max(Math.Abs(p.First.Width - p.Second[2]), Math.Abs(p.First.Height - p.Second[3]))));
        output.WriteLine($"  MOSSE boxes: largest difference from the legacy tracker's {boxGap:0.00} px");
        Errors(output, "tracking error (px)", trackingError, reference.GetProperty("tracking_error"));
        Errors(output, "detection error (px)", DetectionError(frames, truth, model, config), reference.GetProperty("detection_error"));

        var ours = new Dictionary<string, List<double>>();
        var theirs = new Dictionary<string, List<double>>();
        // Files one own figure and its reference under the same key, making each list on first
        // use. The key must be a property name in the script's JSON, or GetProperty throws.
        void Add(string key, double own, JsonElement from)
        {
            (ours.TryGetValue(key, out var o) ? o : ours[key] = []).Add(own);
            (theirs.TryGetValue(key, out var t) ? t : theirs[key] = []).Add(from.GetProperty(key).GetDouble());
        }

        for (var round = 0; round < Rounds; round++)
        {
            // Round 0 reuses the reference run made at the start. Later rounds run the script
            // again, and if that fails they fall back to the first result, so each round still
            // adds a value to both lists.
            var run = round == 0 ? reference : Reference(sequence, truthFile, model, config) ?? reference;
            Add("mosse_update_ms", Mosse(frames, truth).UpdateMs, run);
            foreach (var (threads, name) in new[] { (1, "one"), (allCores, "all") })
            {
                // This governs the bare forward pass. WholeFrame also gets the count as an
                // argument, because it hands it to the detector as a setting of its own.
                Cv2.SetNumThreads(threads);
                Add($"forward_ms_{name}", Forward(frames[0], model, config), run);
                foreach (var trackers in new[] { 1, 2 })
                {
                    Add($"frame_ms_{name}_{trackers}", WholeFrame(frames, trackers, threads, detectionInterval: 1), run);
                }
            }

            // Puts the full thread count back so the next round's MOSSE timing, and whatever
            // follows the loop, doesn't inherit the last setting.
            Cv2.SetNumThreads(allCores);
        }

        output.WriteLine($"medians of {Rounds} alternated rounds (one thread = 1, all = {allCores}):");
        var names = new Dictionary<string, string>
        {
            ["mosse_update_ms"] = "MOSSE update (ms)",
            ["forward_ms_one"] = "forward pass 300 × 300, one thread (ms)",
            ["frame_ms_one_1"] = "whole frame, 1 tracker, one thread (ms)",
            ["frame_ms_one_2"] = "whole frame, 2 trackers, one thread (ms)",
            ["forward_ms_all"] = "forward pass 300 × 300, all cores (ms)",
            ["frame_ms_all_1"] = "whole frame, 1 tracker, all cores (ms)",
            ["frame_ms_all_2"] = "whole frame, 2 trackers, all cores (ms)",
        };
        // The keys must match those built in the rounds, such as "frame_ms_" + "one" + "_2"; one
        // that was never added would throw here.
        foreach (var (key, label) in names)
        {
            Line(output, label, Median(ours[key]), Median(theirs[key]));
        }

        output.WriteLine(FormattableString.Invariant($"  whole frame as shipped (1 thread, the network on one frame in 10 while tracking): {WholeFrame(frames, 1, 1, detectionInterval: 10):0.000} ms"));
        MainThreadShare(output, frames);
        foreach (var f in frames)
        {
            f.Dispose();
        }

        // Works from the video file, so it can follow the disposal of the frames. It takes the
        // one-thread forward time and the MOSSE time to estimate where the CPU goes.
        InWindow(output, sequence, reference, Median(ours["forward_ms_one"]), Median(ours["mosse_update_ms"]));
    }

    /// <summary>The viewer in its window following the face, at the sequence's size and at 1280 × 720.</summary>
    private static void InWindow(TextWriter output, string sequence, JsonElement reference, double forwardMs, double mosseMs)
    {
        // The process id keeps benchmarks running at the same time from writing to one file.
        var wide = Path.Combine(Path.GetTempPath(), $"quorvel-tracking-{Environment.ProcessId}-1280x720.mp4");
        // Scaling to 960 × 720 keeps the 4:3 shape, and 160 black pixels on each side fill the
        // width: 160 + 960 + 160 = 1280. If ffmpeg fails, the wide run is left out and the other
        // still takes place.
        var made = Ffmpeg("-loglevel", "error", "-y", "-i", sequence, "-vf", "scale=960:720,pad=1280:720:160:0:black", "-c:v", "libx264", "-crf", "18", "-pix_fmt", "yuv420p", wide);
        var one = reference.GetProperty("paced_cores_one").GetDouble();
        var all = reference.GetProperty("paced_cores_all").GetDouble();
        output.WriteLine(FormattableString.Invariant($"in the window, {Window.TotalSeconds:0} s while the trackers follow (cores = CPU seconds per second; {Environment.ProcessorCount} cores here):"));
        output.WriteLine(FormattableString.Invariant($"  OpenCV's per-frame loop paced at 30 fps: {one:0.00} cores on one thread, {all:0.00} on all"));
        try
        {
            (string Video, string Name)[] runs = made ? [(sequence, "640 × 480"), (wide, "1280 × 720")] : [(sequence, "640 × 480")];
            foreach (var (video, name) in runs)
            {
                // The run without head tracking is the baseline: subtracting its cores from those
                // of the next run leaves head tracking's share.
                var drawing = TrackingInWindow.Run(video, Window, headTracking: false);
                var on = TrackingInWindow.Run(video, Window, headTracking: true);
                var l = on.LatenciesMs;
                // Picks a percentile by index from latencies that Run returns sorted. With 200 of
                // them, a share of 0.5 reads index 100; the Min keeps the index inside the list,
                // and an empty list gives NaN rather than an exception.
                double At(double share) => l.Count == 0 ? double.NaN : l[(int)Math.Min(l.Count - 1, l.Count * share)];
                output.WriteLine(FormattableString.Invariant($"  {name}: whole viewer {on.Cores:0.00} cores, of which head tracking {on.Cores - drawing.Cores:0.00} (drawing alone {drawing.Cores:0.00}) = {(on.Cores - drawing.Cores) / one:0.00}x OpenCV on one thread, {(on.Cores - drawing.Cores) / all:0.00}x on all"));
                output.WriteLine(FormattableString.Invariant($"  {name}: camera frame to the present showing its turn: median {At(0.5):0.0} ms, 95th percentile {At(0.95):0.0} ms ({l.Count} frames; the goal: 33 and 50)"));

                // Where head tracking's share goes: the forward passes and tracker updates at their measured cost
                // and rate; the rest is the video's decoding, scaling into the space, the preview and its upload.
                var network = forwardMs * on.DetectionsPerSecond / 1000;
                // Milliseconds per update times updates per second, over 1000, is CPU seconds per
                // second: 2 ms at 30 frames a second is 0.06 cores. It counts one update per
                // camera frame.
                var trackers = mosseMs * on.FramesPerSecond / 1000;
                output.WriteLine(FormattableString.Invariant($"  {name}: where it goes: the network {network:0.00} cores ({on.DetectionsPerSecond:0.0} forward passes a second), the trackers {trackers:0.00} ({on.FramesPerSecond:0.0} frames a second), the rest {on.Cores - drawing.Cores - network - trackers:0.00} (decoding, scaling into the space, the preview and its upload)"));
            }
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so this also holds when ffmpeg never
            // wrote one.
            File.Delete(wide);
        }
    }

    /// <summary>Runs Debian's ffmpeg; false when it is missing or fails.</summary>
    private static bool Ffmpeg(params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("ffmpeg", arguments) { UseShellExecute = false, RedirectStandardError = true })!;
            // Reading to the end before waiting keeps ffmpeg from blocking on a full error pipe.
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for instance when it
            // is not installed.
            return false;
        }
    }

    /// <summary>
    /// The ratio is own over reference, so less than 1 means faster here: 2 ms against 4 ms prints
    /// 0.50x.
    /// </summary>
    private static void Line(TextWriter output, string what, double ours, double theirs) =>
        output.WriteLine(FormattableString.Invariant($"  {what}: {ours:0.000} vs OpenCV {theirs:0.000} = {ours / theirs:0.00}x"));

    /// <summary>
    /// The reference's errors arrive as a JSON array with the median first and the largest second.
    /// </summary>
    private static void Errors(TextWriter output, string what, (double Median, double Max) ours, JsonElement theirs) =>
        output.WriteLine(FormattableString.Invariant($"  {what}: median {ours.Median:0.00}, largest {ours.Max:0.00} vs OpenCV median {theirs[0].GetDouble():0.00}, largest {theirs[1].GetDouble():0.00}"));

    /// <param name="paced">With a length, the reference also runs its per-frame loop paced at 30 fps that long.</param>
    private static JsonElement? Reference(string sequence, string truth, string model, string config, TimeSpan? paced = null)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "reference", "tracking_reference.py");
        if (!File.Exists(Python))
        {
            return null;
        }

        var start = new ProcessStartInfo(Python) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { script, sequence, truth, model, config })
        {
            start.ArgumentList.Add(a);
        }

        if (paced is { } seconds)
        {
            // The script gets the length as an extra last argument. The invariant culture keeps a
            // decimal point whatever the machine's locale.
            start.ArgumentList.Add(seconds.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }

        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            return null;
        }

        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed on return; without it the caller
        // would read from a disposed document.
        return document.RootElement.Clone();
    }

    private static Mat[] Decode(string path)
    {
        using var capture = new VideoCapture(path);
        var frames = new List<Mat>();
        var frame = new Mat();
        // Every kept frame needs a Mat of its own, as reading again into the same one would
        // overwrite it. The Mat left over when reading ends is disposed below; the caller owns the
        // returned ones.
        while (capture.Read(frame) && !frame.Empty())
        {
            frames.Add(frame);
            frame = new Mat();
        }

        frame.Dispose();
        return [.. frames];
    }

    private static (double UpdateMs, List<Rect2d> Boxes, (double, double) Error) Mosse(Mat[] frames, IReadOnlyList<Point2d> truth)
    {
        using var tracker = new MosseTracker();
        // Centres a 130 × 192 box on the first true point, 65 and 96 being half its sides: a
        // centre of (320, 240) gives a left top corner of (255, 144).
        tracker.Init(frames[0], new Rect2d(truth[0].X - 65, truth[0].Y - 96, 130, 192));
        var times = new List<double>();
        var boxes = new List<Rect2d>();
        var errors = new List<double>();
        var clock = new Stopwatch();
        // Frame 0 went into Init, so the results start at frame 1 and boxes[i - 1] belongs to
        // frame i. The sequence needs at least two frames, or errors.Max() throws.
        for (var i = 1; i < frames.Length; i++)
        {
            var box = new Rect2d();
            clock.Restart();
            tracker.Update(frames[i], ref box);
            times.Add(clock.Elapsed.TotalMilliseconds);
            boxes.Add(box);
            errors.Add(Distance(box, truth[i]));
        }

        return (Median(times), boxes, (Median(errors), errors.Max()));
    }

    /// <summary>
    /// Runs the network afresh on each frame, with no tracker between, and measures how far the
    /// first box's centre lies from the truth. Frames without a box add no error, and at least one
    /// frame must yield a box for Max to have a value.
    /// </summary>
    private static (double, double) DetectionError(Mat[] frames, IReadOnlyList<Point2d> truth, string model, string config)
    {
        var errors = new List<double>();
        using var net = CvDnn.ReadNet(model, config)!;
        for (var i = 0; i < frames.Length; i++)
        {
            using var blob = CvDnn.BlobFromImage(frames[i], 1, new Size(300, 300), new Scalar(104, 177, 123), false, false);
            net.SetInput(blob);
            using var output = net.Forward();
            var ids = new List<int>();
            var confidences = new List<float>();
            if (DetectionParser.Parse([output], DetectionParser.SingleShotType, false, frames[i].Cols, frames[i].Rows, 0.5f, ids, confidences) is { Count: > 0 } boxes)
            {
                errors.Add(Distance(boxes[0], truth[i]));
            }
        }

        return (Median(errors), errors.Max());
    }

    private static double Forward(Mat frame, string model, string config)
    {
        using var net = CvDnn.ReadNet(model, config)!;
        using var blob = CvDnn.BlobFromImage(frame, 1, new Size(300, 300), new Scalar(104, 177, 123), false, false);
        net.SetInput(blob);
        // An untimed pass first, so one-off set-up work in the network stays out of the times.
        // Making the blob is left out as well.
        net.Forward().Dispose();
        var times = new List<double>();
        for (var i = 0; i < ForwardRepeats; i++)
        {
            var clock = Stopwatch.StartNew();
            net.SetInput(blob);
            net.Forward().Dispose();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        return Median(times);
    }

    /// <summary>
    /// The main scene with head tracking inline, one camera frame per rendered frame: the median frame with head
    /// tracking on, less the median frame of the same scene with it off. OpenCV on <paramref name="threads"/>, and
    /// the network on one frame in <paramref name="detectionInterval"/> while the trackers follow.
    /// </summary>
    private static double WholeFrame(Mat[] frames, int trackers, int threads, int detectionInterval)
    {
        // Builds a new scene for each call, so the runs with and without tracking share no state.
        double MedianFrame(bool on)
        {
            var camera = new ScriptedCameraSource(frames);
            using var harness = new SceneHarness(services: (world, data) => ViewerApp.ComposeServices(world, data) with
            {
                HeadTracking = new HeadTrackingSetup(_ => camera, new PackagedDataResolver([SharedData.Dnn], data, null, world.Log), Inline: true),
            });
            // The scene must have stepped before its processor and detector are used below; the
            // settings are then in place before tracking starts.
            harness.Step(3);
            harness.Scene.HeadTracking.Processor!.maximumObjectTracked = trackers;
            harness.Scene.HeadTracking.Detector!.openCvThreads = threads;
            harness.Scene.HeadTracking.Detector.detectionIntervalWhileTracking = detectionInterval;
            if (on)
            {
                harness.Scene.TrackingManager.useObjectTrackingSystem();
            }

            // Ten untimed steps let start-up work pass before the measurement.
            harness.Step(10);
            var times = new List<double>();
            for (var i = 0; i < frames.Length; i++)
            {
                var clock = Stopwatch.StartNew();
                harness.Step();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }

            return Median(times);
        }

        // What remains is the cost of tracking: a median of 14 ms with it and 5 ms without gives 9
        // ms.
        return MedianFrame(on: true) - MedianFrame(on: false);
    }

    /// <summary>
    /// Threaded, as the app runs: the main thread's frame with head tracking on against the same scene with it
    /// off, at 60 frames a second with a new camera frame every other frame. The texture copy is included; the
    /// GPU upload is not (headless).
    /// </summary>
    private static void MainThreadShare(TextWriter output, Mat[] frames)
    {
        List<double> Frames(bool on)
        {
            var camera = new ScriptedCameraSource(frames);
            using var harness = new SceneHarness(services: (world, data) => ViewerApp.ComposeServices(world, data) with
            {
                HeadTracking = new HeadTrackingSetup(_ => camera, new PackagedDataResolver([SharedData.Dnn], data, null, world.Log)),
            });
            harness.Step(3);
            if (on)
            {
                harness.Scene.TrackingManager.useObjectTrackingSystem();
            }

            camera.Holding = true;
            var warmUp = Stopwatch.StartNew();
            // Steps until the detector has its network, so loading it does not count in the times.
            // It gives up after 30 seconds, and the run without tracking skips the wait.
            while (on && harness.Scene.HeadTracking.Detector!.net is null && warmUp.Elapsed < TimeSpan.FromSeconds(30))
            {
                harness.Step();
                Thread.Sleep(16);
            }

            var times = new List<double>();
            // Two steps per camera frame, with the camera held on the odd ones, so the steps match
            // the length of the sequence.
            for (var i = 0; i < 2 * frames.Length; i++)
            {
                camera.Holding = i % 2 == 1;
                var clock = Stopwatch.StartNew();
                harness.Step();
                times.Add(clock.Elapsed.TotalMilliseconds);
                // Fills each step up to about 16 ms, close to 60 frames a second: a 5 ms step
                // sleeps 11, one over 16 ms not at all. The time is already recorded, so the sleep
                // is not counted.
                Thread.Sleep(Math.Max(0, 16 - (int)clock.ElapsedMilliseconds));
            }

            // Sorted because At below reads percentiles by position.
            return times.Order().ToList();
        }

        var off = Frames(on: false);
        var with = Frames(on: true);
        double At(List<double> sorted, double share) => sorted[(int)Math.Min(sorted.Count - 1, sorted.Count * share)];
        output.WriteLine(FormattableString.Invariant($"threaded main thread per frame (ms): median {At(with, 0.5):0.000} with head tracking vs {At(off, 0.5):0.000} without (share {At(with, 0.5) - At(off, 0.5):0.000}); 99th percentile {At(with, 0.99):0.000} vs {At(off, 0.99):0.000} (share {At(with, 0.99) - At(off, 0.99):0.000})"));
    }

    /// <summary>
    /// Distance from the box's centre to the true point. A box at (100, 50) of 130 × 192 has its
    /// centre at (165, 146); against (162, 142) that is 3 and 4 apart, so 5 pixels.
    /// </summary>
    private static double Distance(Rect2d box, Point2d truth)
    {
        var (x, y) = (box.X + box.Width / 2 - truth.X, box.Y + box.Height / 2 - truth.Y);
        return Math.Sqrt(x * x + y * y);
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's order alone, and takes the upper of the two middle values
    /// when the count is even: 1, 2, 3, 4 gives 3. An empty list gives NaN, which prints instead of
    /// stopping the benchmark.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
