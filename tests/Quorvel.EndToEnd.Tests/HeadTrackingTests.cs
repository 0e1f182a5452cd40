/*
 * Plays recorded or generated pictures to the viewer as its camera and checks what head tracking
 * makes of them. The viewer writes a CSV dump with one row per frame; WaitForCameraFrame polls it
 * while the viewer runs, and ReadDump parses it after the viewer has stopped. Truth supplies the
 * known head positions of the sequence, and Expected turns a position into the direction the model
 * should face. Positions are in a 640 × 480 space, and angles are compared in degrees through
 * Degrees.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

public class HeadTrackingTests
{
    private static string Faces => Path.Combine(TestData.Root, "faces");

    /// <summary>
    /// Frame and CameraFrame are separate counts. The tests drop rows with a negative CameraFrame
    /// before using it as an index.
    /// </summary>
    private sealed record Row(int Frame, long CameraFrame, string State, int Faces, Vector2 Position, Vector3 Forward);

    private static List<Row> ReadDump(string path)
    {
        var lines = File.ReadAllLines(path);
        // Columns are read by position below, so a changed header must fail here rather than give
        // numbers from the wrong column.
        Assert.True(lines.Length > 0 && lines[0] == "frame,camera_frame,state,faces,x,y,fx,fy,fz", $"dump starts: {lines.FirstOrDefault()}");
        return lines.Skip(1).Select(l => l.Split(',')).Select(f => new Row(
            int.Parse(f[0], CultureInfo.InvariantCulture),
            long.Parse(f[1], CultureInfo.InvariantCulture),
            f[2],
            int.Parse(f[3], CultureInfo.InvariantCulture),
            new Vector2(float.Parse(f[4], CultureInfo.InvariantCulture), float.Parse(f[5], CultureInfo.InvariantCulture)),
            new Vector3(float.Parse(f[6], CultureInfo.InvariantCulture), float.Parse(f[7], CultureInfo.InvariantCulture), float.Parse(f[8], CultureInfo.InvariantCulture)))).ToList();
    }

    /// <summary>
    /// Skips the header, so the index in the list is the picture's place in the sequence, counted
    /// from zero.
    /// </summary>
    private static List<Vector2> Truth() =>
        File.ReadLines(Path.Combine(Faces, "sine_left_right_gt.csv")).Skip(1).Select(l => l.Split(','))
            .Select(f => new Vector2(float.Parse(f[1], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture))).ToList();

    /// <summary>A viewer with the shared face network: without it at hand the viewer would try to fetch it.</summary>
    private static ViewerProcess WithNetwork(bool fixedFrameTime = true) =>
        new() { FixedFrameTime = fixedFrameTime, Environment = { ["QUORVEL_DNN_DIR"] = SharedData.Dnn } };

    /// <summary>Runs until the dump has reached <paramref name="cameraFrames"/> camera frames, then quits as a terminal would.</summary>
    private static ViewerProcess RunUntil(string dump, long cameraFrames, params string[] extra) =>
        WaitForCameraFrame(WithNetwork().Start(1_000_000, [.. extra, "--head-tracking", "--tracking-dump", dump]), dump, cameraFrames).Stop();

    private static ViewerProcess WaitForCameraFrame(ViewerProcess viewer, string dump, long cameraFrames) =>
        viewer.WaitUntil(
            () =>
            {
                // The viewer is still writing, so the file may be absent, empty or end in a
                // partial line.
                var last = File.Exists(dump) ? File.ReadLines(dump).LastOrDefault() : null;
                // Nine fields mean that the second one is complete, even if the line's end is not.
                // The header has nine too, but its second field is no number, so it doesn't count.
                return last?.Split(',') is { Length: 9 } f && long.TryParse(f[1], out var frame) && frame >= cameraFrames;
            },
            $"the tracking dump to reach camera frame {cameraFrames}");

    /// <summary>CPU seconds the process has used so far, from the kernel's count of its ticks (100 a second).</summary>
    private static double CpuSeconds(int pid)
    {
        // The program's name stands in brackets and may contain spaces, so fields are counted
        // after the closing bracket. There, index 0 is the state, and 11 and 12 are the user and
        // system ticks.
        var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>The world forward that turning the reference (−1, 0, 0) gives for a head at <paramref name="head"/>.</summary>
    private static Vector3 Expected(Vector2 head)
    {
        // The width spans 45 degrees with zero at the centre: x = 320 gives 0, and x = 470 gives
        // 33.05 − 22.5, a yaw of about −10.5 degrees.
        var yaw = -(head.X / 640 * 45 - 22.5f) * MathF.PI / 180;
        // The height spans 30 degrees in the same way: y = 240 gives 0, and y = 0 gives a pitch of
        // +15 degrees.
        var pitch = -(head.Y / 480 * 30 - 15) * MathF.PI / 180;
        var turned = Vector3.Transform(-Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        // The order matters: yaw about Y comes first, then pitch about the world's fixed Z axis,
        // not about an axis the yaw has turned.
        return Vector3.Transform(turned, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch));
    }

    /// <summary>
    /// Rounding can push the dot product of two equal directions just past 1, where Acos gives NaN;
    /// the clamp prevents that.
    /// </summary>
    private static double Degrees(Vector3 a, Vector3 b) =>
        Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * 180 / Math.PI;

    [DisplayFact]
    public void TheModelFollowsTheHeadOfTheSequenceAndTheInsetShowsTheTrackedFace()
    {
        // The unique name keeps a dump left by another run from satisfying the wait at once.
        var dump = Path.Combine(Path.GetTempPath(), "quorvel-dump-" + Guid.NewGuid().ToString("N") + ".csv");
        try
        {
            using var viewer = RunUntil(dump, 150, "--camera-source", Path.Combine(Faces, "sine_left_right.mp4"));
            Assert.True(viewer.ExitCode == 0, $"exit code {viewer.ExitCode}; log ends: {string.Concat(viewer.Log.TakeLast(600))}");
            Assert.Contains("Camera opened: ", viewer.Log);
            var rates = viewer.Log.Split('\n').Where(l => l.Contains("Head tracking: state=", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Split("camera_fps=")[1].Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
            Assert.NotEmpty(rates);
            // Leaves out the first reported rate, unless it is the only one.
            Assert.InRange(rates.Skip(1).DefaultIfEmpty(rates[0]).Average(), 24, 36);

            var rows = ReadDump(dump);
            var truth = Truth();
            var tracking = rows.Where(r => r.State == "OBJECT_TRACKING" && r.CameraFrame >= 0).ToList();
            Assert.True(tracking.Count > 100, $"{tracking.Count} rows in tracking mode");
            // The camera frame count runs on when the sequence repeats, so it is wrapped: with 300
            // positions, camera frame 310 is compared with entry 10. The filter above keeps the
            // index from being negative.
            var worstPixels = tracking.Max(r => Vector2.Distance(r.Position, truth[(int)(r.CameraFrame % truth.Count)]));
            Assert.True(worstPixels <= 10, $"tracking {worstPixels:0.0} px off");

            // Frames whose position moved past the dead zone turn the model; the others keep the last turn.
            var turns = rows.Zip(rows.Skip(1)).Where(p => p.Second.State == "OBJECT_TRACKING" && p.Second.Forward != p.First.Forward).Select(p => p.Second).ToList();
            Assert.True(turns.Count > 30, $"{turns.Count} turns");
            // Uses the tracked position, not the true one, so this measures the turning alone; the
            // detector's own error was checked above.
            var worstDegrees = turns.Max(r => Degrees(Expected(r.Position), r.Forward));
            Assert.True(worstDegrees <= 1.5, $"turned {worstDegrees:0.00} degrees off");
            // The head swings 150 px to each side, which turns the model by about 10.5 degrees.
            Assert.True(turns.Max(r => Degrees(-Vector3.UnitX, r.Forward)) > 5, "the model hardly turned");

            // The inset in the lower right shows the picture with the detector's green box.
            var shot = viewer.Screenshot();
            var green = 0;
            for (var y = shot.Height / 2; y < shot.Height; y++)
            {
                for (var x = shot.Width * 3 / 4; x < shot.Width; x++)
                {
                    var (r, g, b) = shot.Pixel(x, y);
                    // Counts a pixel only if green leads both other channels by more than 90: (20,
                    // 200, 40) counts, while white or (200, 255, 180) does not.
                    green += g - Math.Max(r, b) > 90 ? 1 : 0;
                }
            }

            Assert.True(green > 30, $"{green} green pixels in the inset");
        }
        finally
        {
            // The viewer is declared inside the try, so it has been disposed of by the time its
            // dump is deleted.
            File.Delete(dump);
        }
    }

    [DisplayFact]
    public void TheSequenceInA1280By720PictureTurnsTheModelAsTheFormulasSayAndTheViewerUsesAtMostOneAndAHalfCores()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-wide-").FullName;
        var video = Path.Combine(folder, "wide.mp4");
        var dump = Path.Combine(folder, "dump.csv");
        try
        {
            // The 640 × 480 sequence scaled by 1.5 and padded left and right: a 16:9 webcam's picture.
            ProgramRunner.Run("ffmpeg", "-loglevel", "error", "-y", "-i", Path.Combine(Faces, "sine_left_right.mp4"), "-vf", "scale=960:720,pad=1280:720:160:0:black", "-c:v", "libx264", "-crf", "18", "-pix_fmt", "yuv420p", video).Succeeded();

            // As a user runs it: real frame times, not the tests' fixed ones.
            using var viewer = WaitForCameraFrame(WithNetwork(fixedFrameTime: false).Start(1_000_000, "--camera-source", video, "--head-tracking", "--tracking-dump", dump), dump, 60);
            // Taken after camera frame 60, so the cost of starting up is not part of the
            // measurement.
            var (cpu, clock) = (CpuSeconds(viewer.Id), Stopwatch.StartNew());
            // The span the use is measured over, not a wait for anything.
            Thread.Sleep(TimeSpan.FromSeconds(10));
            // CPU time over elapsed time gives cores: 12 CPU seconds in 10 seconds are 1.2. It
            // must be read before Stop, since the process's entry in /proc goes away with it.
            var cores = (CpuSeconds(viewer.Id) - cpu) / clock.Elapsed.TotalSeconds;
            viewer.Stop();
            Assert.True(viewer.ExitCode == 0, $"exit code {viewer.ExitCode}; log ends: {string.Concat(viewer.Log.TakeLast(600))}");
            Assert.Contains("Camera opened: " + video + " 1280x720", viewer.Log);

            // 1280 × 720 fits the 640 × 480 space at 0.5, 60 px from its top: a head at (x, y) of the sequence is
            // at (80 + 0.75 x, 60 + 0.75 y) there.
            var truth = Truth().Select(t => new Vector2(80 + 0.75f * t.X, 60 + 0.75f * t.Y)).ToList();
            var rows = ReadDump(dump).Where(r => r.State == "OBJECT_TRACKING" && r.CameraFrame >= 0).ToList();
            Assert.True(rows.Count > 200, $"{rows.Count} rows in tracking mode");
            // Both checks start from the true head here, so the turn also carries the detector's
            // error: 10 px sideways alone is 0.7 degrees of the 1.5 allowed.
            var good = rows.Count(r =>
            {
                var head = truth[(int)(r.CameraFrame % truth.Count)];
                return Vector2.Distance(r.Position, head) <= 10 && Degrees(Expected(head), r.Forward) <= 1.5;
            });
            // Up to 15 in 100 rows may miss; of 300 rows, 255 must be good.
            Assert.True(good >= rows.Count * 0.85, $"{good} of {rows.Count} rows within 10 px and 1.5 degrees");
            Assert.True(cores <= 1.5, $"the viewer used {cores:0.00} cores while tracking");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void AMissingCameraSourceShowsOneDialogAndTheViewerKeepsRunning()
    {
        using var viewer = new ViewerProcess().Run(240, "--camera-source", "/nonexistent/camera.mp4", "--head-tracking");
        Assert.True(viewer.ExitCode == 0, $"exit code {viewer.ExitCode}; log ends: {string.Concat(viewer.Log.TakeLast(600))}");
        Assert.Contains("OnFrameSourceErrorOccurred CAMERA_DEVICE_NOT_EXIST", viewer.Log);
        // Fails on a second dialog as well as on none, so an error repeated on later frames would
        // show.
        Assert.Single(viewer.Log.Split('\n'), l => l.Contains("Dialog Error: Head tracking has no camera.", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void BlackPicturesGiveNoDetectionAndNoNaN()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-black-").FullName;
        var dump = Path.Combine(folder, "dump.csv");
        using (var black = new OpenCvSharp.Mat(480, 640, OpenCvSharp.MatType.CV_8UC3, OpenCvSharp.Scalar.All(0)))
        {
            // The run below waits for camera frame 40, so the count has to go on well past these
            // three pictures.
            for (var i = 0; i < 3; i++)
            {
                OpenCvSharp.Cv2.ImWrite(Path.Combine(folder, $"black{i}.png"), black);
            }
        }

        try
        {
            using var viewer = RunUntil(dump, 40, "--camera-source", folder);
            Assert.True(viewer.ExitCode == 0, $"exit code {viewer.ExitCode}; log ends: {string.Concat(viewer.Log.TakeLast(600))}");
            var rows = ReadDump(dump);
            // Also makes sure that there are rows at all, since the check on every row below would
            // pass on an empty list.
            Assert.Contains(rows, r => r.Faces == 0);
            Assert.All(rows, r => Assert.NotEqual("OBJECT_TRACKING", r.State));
            // Searches the raw text because float.Parse accepts NaN, so ReadDump would let it
            // through.
            Assert.DoesNotContain("NaN", File.ReadAllText(dump));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
