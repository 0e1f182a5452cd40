/*
 * Plays camera pictures through the main scene and checks that the model turns as the head in them
 * moves. Scene builds a harness whose camera is a scripted list of frames; each test steps it a
 * few times, switches tracking on through the manager, and then steps once per picture while
 * reading the manager's state, the processor's used frame number and the model's rotation. That
 * frame number links a result to the truth for its picture. Expected and AngleBetween turn a true
 * head position into an error in degrees. Frames a test makes are disposed in its finally block,
 * after the harness; those of FaceData are shared and left alone.
 */
using System.Numerics;
using OpenCvSharp;
using Quorvel.Engine.Maths;
using Quorvel.Testing;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

/// <summary>The whole chain in the main scene, the vision work inline, one camera frame per rendered frame.</summary>
public class HeadTrackingChainTests
{
    /// <summary>
    /// Keeps the viewer's normal services and replaces only head tracking. Pass loop: false where a
    /// test uses the frame number as an index into the truth, since the list is then played only
    /// once. With inline: false the vision work leaves the frame's thread, and the test has to give
    /// it real time.
    /// </summary>
    private static SceneHarness Scene(IReadOnlyList<Mat> frames, bool loop = true, bool inline = true) =>
        new(services: (world, data) => ViewerApp.ComposeServices(world, data) with
        {
            HeadTracking = new HeadTrackingSetup(_ => new ScriptedCameraSource(frames, loop), DetectorFixture.SharedNetwork(world.Log), Inline: inline),
        });

    /// <summary>
    /// This test runs the vision work in the background, so it depends on real time and its limits
    /// leave room for a busy machine.
    /// </summary>
    [Fact]
    public void WhileTrackersFollowEachCameraPictureTurnsTheModelInTheFrameThatTookItAndTheNetworkSeesOneInTen()
    {
        using var harness = Scene(FaceData.Frames, inline: false);
        harness.Step(3);
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        var tracking = harness.Scene.HeadTracking;
        var detector = tracking.Detector!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (harness.Scene.TrackingManager.trackingState != TrackingState.OBJECT_TRACKING)
        {
            // The loop waits on background work, so a wall-clock limit ends it if tracking never
            // starts.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "tracking never started");
            harness.Step();
            // Stepping the world takes almost no real time by itself; the sleep gives the workers
            // about one 60 Hz frame to finish.
            Thread.Sleep(16);
        }

        var (taken, sameFrame) = (0, 0);
        var detectionsBefore = detector.DetectionsPublished;
        for (var i = 0; i < 120; i++)
        {
            // A rise in FramesTaken across the step tells that this step took a picture. Steps
            // without one are not counted, as they have nothing new to turn the model with.
            var before = detector.FramesTaken;
            harness.Step();
            if (detector.FramesTaken > before && harness.Scene.TrackingManager.trackingState == TrackingState.OBJECT_TRACKING)
            {
                taken++;
                // Used frames are numbered from zero while FramesDelivered is a count, so the
                // newest picture is the count minus one: after 50 deliveries it is 49.
                sameFrame += tracking.Processor!.usedCameraFrame == detector.FramesDelivered - 1 ? 1 : 0;
            }

            Thread.Sleep(16);
        }

        // A machine too busy to finish a job within the wait hands a few on to the next frame.
        Assert.True(taken > 60, $"{taken} pictures taken while tracking");
        // Integer arithmetic: with 115 pictures taken, at least 115 * 9 / 10 = 103 must have been
        // used in their own frame.
        Assert.True(sameFrame >= taken * 9 / 10, $"{sameFrame} of {taken} pictures turned the model in their own frame");
        var detections = detector.DetectionsPublished - detectionsBefore;
        // The start of the count can fall anywhere in the cycle of ten, hence the margin of two.
        // For 115 pictures the range is 9 to 13 detections.
        Assert.InRange(detections, taken / 10 - 2, taken / 10 + 2);
    }

    /// <summary>The forward direction both formulas give for a head at (x, y), from the reference the scene captured.</summary>
    private static Vector3 Expected(RotationControllerByHeadOrientation rotation, Point2d head)
    {
        // The picture's width spans 45 degrees and its height 30, with zero at the centre. A head
        // at (0, 240) gives yaw 22.5 and pitch 0; one at (640, 480) gives yaw -22.5 and pitch -15.
        var yaw = -(head.X / 640 * 45 - 22.5);
        var pitch = -(head.Y / 480 * 30 - 15);
        var turned = Vector3.Transform(rotation.forwardPlayer, Rotations.AngleAxis((float)yaw, rotation.UP));
        // Yaw is applied first and pitch to its result; the two turns don't commute, so swapping
        // them changes the direction.
        return Vector3.Normalize(Vector3.Transform(turned, Rotations.AngleAxis((float)pitch, rotation.RIGHT)));
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN; the
    /// clamp prevents that.
    /// </summary>
    private static double AngleBetween(Vector3 a, Vector3 b) =>
        Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * 180 / Math.PI;

    /// <summary>
    /// The shared 640 × 480 sequence as a camera of another size gives it: scaled by <paramref name="scale"/> and
    /// padded with black to <paramref name="width"/> × <paramref name="height"/>, centred.
    /// </summary>
    private static List<Mat> AsCamera(int width, int height, double scale)
    {
        var inner = new OpenCvSharp.Size((int)Math.Round(640 * scale), (int)Math.Round(480 * scale));
        // For 1280 × 720 at 1.5 the inner picture is 960 × 720, so left is 160 and top 0. The
        // right and bottom borders below are what remains, so an odd difference still gives the
        // exact camera size.
        var (left, top) = ((width - inner.Width) / 2, (height - inner.Height) / 2);
        // The expression builds the whole list at once, and the caller has to dispose the frames
        // in it.
        return [.. FaceData.Frames.Select(frame =>
        {
            using var scaled = frame.Resize(inner, 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
            return scaled.CopyMakeBorder(top, height - inner.Height - top, left, width - inner.Width - left, BorderTypes.Constant, Scalar.All(0));
        })];
    }

    [Theory]
    [InlineData(640, 480, 1.0, 640, 480)]
    [InlineData(1280, 720, 1.5, 640, 360)]
    [InlineData(320, 240, 0.5, 640, 480)]
    public void AnyCameraSizeTurnsTheModelAsBothFormulasSayForTheHeadInThe640By480Space(int width, int height, double scale, int insetWidth, int insetHeight)
    {
        // Where a point of the shared sequence lands in the head-position space: into the camera's picture, then
        // fitted (aspect kept, centred) into 640 × 480.
        var fit = Math.Min(640.0 / width, 480.0 / height);
        // Follows a point through both steps. With 1280 × 720 at 1.5 the fit is 0.5, so the
        // sequence's corner (0, 0) lands at (160 * 0.5, 0 + 60) = (80, 60), and its centre (320,
        // 240) stays at (320, 240).
        Point2d InSpace(Point2d p) => new(
            (p.X * scale + (width - 640 * scale) / 2) * fit + (640 - width * fit) / 2,
            (p.Y * scale + (height - 480 * scale) / 2) * fit + (480 - height * fit) / 2);

        var frames = AsCamera(width, height, scale);
        try
        {
            using var harness = Scene(frames, loop: false);
            harness.Step(3);
            var manager = harness.Scene.TrackingManager;
            var tracking = harness.Scene.HeadTracking;
            // Taken before tracking is switched on, as the model's forward direction changes once
            // the head turns it.
            var reference = harness.Scene.SpawnPoint.Transform.Forward;
            manager.useObjectTrackingSystem();
            var states = new List<TrackingState>();
            var worstDegrees = 0.0;
            var worstPixels = 0.0;
            var checkedFrames = 0;
            for (var frame = 0; frame < frames.Count + 2; frame++)
            {
                harness.Step();
                states.Add(manager.trackingState);
                // A negative number means no camera picture has been used yet, and it could not
                // index the truth.
                var used = tracking.Processor!.usedCameraFrame;
                // Inside the dead zone the model keeps its last turn on purpose; only frames that turned it are judged.
                if (manager.trackingState != TrackingState.OBJECT_TRACKING || used < 0 || !tracking.Rotation!.isMoving)
                {
                    continue;
                }

                // The reference must stay where it was captured. If it followed the model, each
                // turn would add to the one before.
                Assert.True(Vector3.Distance(reference, tracking.Rotation.forwardPlayer) < 1e-5f);
                var truth = InSpace(FaceData.Truth[(int)used]);
                var position = tracking.Rotation.lastPosition;
                worstPixels = Math.Max(worstPixels, FaceData.Distance(new Point2d(position.X, position.Y), truth));
                // The expected direction comes from the truth and not from lastPosition, so this
                // error covers the detection, the filter and the rotation together.
                worstDegrees = Math.Max(worstDegrees, AngleBetween(Expected(tracking.Rotation, truth), harness.Scene.SpawnPoint.Transform.Forward));
                checkedFrames++;
            }

            Assert.Equal(TrackingState.FACE_DETECTION, states[0]);
            Assert.Contains(TrackingState.OBJECT_TRACKING, states);
            Assert.Equal((insetWidth, insetHeight), (tracking.Detector!.texture!.Width, tracking.Detector.texture.Height));
            // Without this minimum the two error limits below would also pass if no frame had been
            // judged.
            Assert.True(checkedFrames > 60, $"{checkedFrames} frames checked");
            Assert.True(worstPixels <= 6, $"largest position error {worstPixels:0.0} px");
            Assert.True(worstDegrees <= 1.5, $"largest error {worstDegrees:0.00} degrees");
        }
        finally
        {
            frames.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void AStillHeadInANoisyCameraTurnsTheModelOnceAndThenLeavesItStill()
    {
        // The sequence's first picture again and again, each with fresh camera noise as the sequence has.
        var noise = new Mat(FaceData.Frames[0].Size(), MatType.CV_16SC3);
        // ToList runs the whole selection here, while the noise matrix it reuses still exists;
        // left lazy, it would run after the matrix is disposed.
        var frames = Enumerable.Range(0, 150).Select(_ =>
        {
            using var wide = new Mat();
            // The noise has negative values, so the sum is made in signed 16-bit numbers.
            // Converting back to 8 bits saturates: 254 + 4 becomes 255 and does not wrap round.
            FaceData.Frames[0].ConvertTo(wide, MatType.CV_16SC3);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(2));
            Cv2.Add(wide, noise, wide);
            var noisy = new Mat();
            wide.ConvertTo(noisy, MatType.CV_8UC3);
            return noisy;
        }).ToList();
        noise.Dispose();
        try
        {
            using var harness = Scene(frames, loop: false);
            harness.Step(3);
            harness.Scene.TrackingManager.useObjectTrackingSystem();
            var spawn = harness.Scene.SpawnPoint.Transform;
            var turns = new List<int>();
            for (var i = 0; i < frames.Count + 2; i++)
            {
                var before = spawn.Rotation;
                harness.Step();
                // For unit quaternions the dot product is the cosine of half the angle between
                // them, so this threshold ignores changes below roughly 0.05 degrees, which covers
                // float rounding.
                if (Quaternion.Dot(before, spawn.Rotation) < 0.9999999f)
                {
                    turns.Add(i);
                }
            }

            Assert.Equal(TrackingState.OBJECT_TRACKING, harness.Scene.TrackingManager.trackingState);
            Assert.True(turns.Count == 1, $"turned in frames {string.Join(", ", turns)}");
        }
        finally
        {
            frames.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void AHeadDriftingOnePixelAFrameKeepsTurningTheModelWithIt()
    {
        var frames = Enumerable.Range(0, 120).Select(i =>
        {
            var shifted = new Mat();
            // A 2 × 3 affine matrix that moves the picture i pixels to the right. The strip
            // uncovered on the left is filled by repeating the edge pixels, so no hard black edge
            // appears.
            using var move = Mat.FromPixelData(2, 3, MatType.CV_64F, new double[] { 1, 0, i, 0, 1, 0 });
            Cv2.WarpAffine(FaceData.Frames[0], shifted, move, FaceData.Frames[0].Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            return shifted;
        }).ToList();
        try
        {
            using var harness = Scene(frames, loop: false);
            harness.Step(3);
            harness.Scene.TrackingManager.useObjectTrackingSystem();
            var spawn = harness.Scene.SpawnPoint.Transform;
            var turns = 0;
            for (var i = 0; i < frames.Count + 2; i++)
            {
                var before = spawn.Rotation;
                harness.Step();
                turns += Quaternion.Dot(before, spawn.Rotation) < 0.9999999f ? 1 : 0;
            }

            // About 120 px of drift: a turn every few pixels, and at the end the model a dead zone at most behind.
            Assert.True(turns >= 20, $"{turns} turns");
            var rotation = harness.Scene.HeadTracking.Rotation!;
            // The last of the 120 frames is shifted by 119 px, hence the count minus one.
            var end = new Point2d(FaceData.Truth[0].X + frames.Count - 1, FaceData.Truth[0].Y);
            var error = AngleBetween(Expected(rotation, end), spawn.Forward);
            // At 45 degrees over 640 px one pixel is about 0.07 degrees, so the limit allows the
            // model to lag by about 8 px.
            Assert.True(error < 0.6, $"{error:0.00} degrees behind the head");
        }
        finally
        {
            frames.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void AFaceThatLeavesThePictureAndComesBackAtTheEdgeIsFollowedWithinFivePixelsASecondAfterItIsWhole()
    {
        // The shifts make 190 frames: 0 to 19 still, 20 to 59 moving right by 12 px each, 60 to 89
        // held at 480 px, 90 to 129 moving back, and 130 to 189 still at the start position.
        var start = FaceData.Frames[0];
        var shifts = Enumerable.Repeat(0, 20)
            .Concat(Enumerable.Range(1, 40).Select(i => i * 12))
            .Concat(Enumerable.Repeat(480, 30))
            .Concat(Enumerable.Range(1, 40).Select(i => 480 - i * 12))
            .Concat(Enumerable.Repeat(0, 60))
            .ToList();
        var frames = shifts.Select(dx =>
        {
            var shifted = new Mat();
            using var move = Mat.FromPixelData(2, 3, MatType.CV_64F, new double[] { 1, 0, dx, 0, 1, 0 });
            Cv2.WarpAffine(start, shifted, move, start.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            return shifted;
        }).ToList();
        Point2d Truth(long frame) => new(FaceData.Truth[0].X + shifts[(int)frame], FaceData.Truth[0].Y);

        // The face box is 130 px wide: whole again once its right edge is back inside the picture.
        var wholeAgain = Enumerable.Range(90, shifts.Count - 90).First(i => Truth(i).X + 66 < 639);
        try
        {
            using var harness = Scene(frames, loop: false);
            harness.Step(3);
            harness.Scene.TrackingManager.useObjectTrackingSystem();
            var tracking = harness.Scene.HeadTracking;
            var detectionsWhileOut = 0;
            var worst = 0.0;
            var judged = 0;
            for (var i = 0; i < frames.Count + 2; i++)
            {
                harness.Step();
                // In these steps the shift is still between 456 and 240 px. At least one of them
                // must be in the detection state, which shows that the tracker gave up the lost
                // face.
                if (i is > 90 and < 110 && harness.Scene.TrackingManager.trackingState == TrackingState.FACE_DETECTION)
                {
                    detectionsWhileOut++;
                }

                var used = tracking.Processor!.usedCameraFrame;
                // Thirty frames stand for the second that detection and the filter get to settle
                // on the returned face.
                if (used >= wholeAgain + 30)
                {
                    var position = tracking.Rotation!.lastPosition;
                    worst = Math.Max(worst, FaceData.Distance(new Point2d(position.X, position.Y), Truth(used)));
                    judged++;
                }
            }

            Assert.True(detectionsWhileOut > 0, "detection never came back while the face was out");
            Assert.Equal(TrackingState.OBJECT_TRACKING, harness.Scene.TrackingManager.trackingState);
            Assert.True(judged > 30, $"{judged} frames judged");
            Assert.True(worst < 5, $"{worst:0.0} px beside the face a second after it came back");
            // The sequence ends with a shift of zero, so the unshifted truth of the first frame is
            // the right target.
            var error = AngleBetween(Expected(tracking.Rotation!, FaceData.Truth[0]), harness.Scene.SpawnPoint.Transform.Forward);
            Assert.True(error < 1.5, $"{error:0.00} degrees off");
        }
        finally
        {
            frames.ForEach(f => f.Dispose());
        }
    }
}
