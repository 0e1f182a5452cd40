/*
 * Feeds camera frames through detection, tracking and rotation in the main scene and compares the
 * model's final direction with one computed from the known head position. Scene swaps the head
 * tracking services for a scripted camera and the shared network. Expected and AngleBetween then
 * give the error in degrees. One test follows the recorded sequence, the other a still face that
 * is shifted out of the picture and back.
 */
using System.Numerics;
using OpenCvSharp;
using Quorvel.Engine.Maths;
using Quorvel.Testing;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

/// <summary>The whole chain in the main scene, the vision work inline, one camera frame per rendered frame.</summary>
public class HeadTrackingChainTests
{
    private static SceneHarness Scene(IReadOnlyList<Mat> frames, bool loop = true) =>
        new(services: (world, data) => ViewerApp.ComposeServices(world, data) with
        {
            HeadTracking = new HeadTrackingSetup(_ => new ScriptedCameraSource(frames, loop), DetectorFixture.SharedNetwork(world.Log), Inline: true),
        });

    /// <summary>The forward direction both formulas give for a head at (x, y), from the reference the scene captured.</summary>
    private static Vector3 Expected(RotationControllerByHeadOrientation rotation, Point2d head)
    {
        // The picture's width spans 45 degrees and its height 30, both centred on zero. A head at
        // x = 320 gives no yaw, x = 0 gives 22.5 and x = 480 gives -11.25; y = 0 gives a pitch of
        // 15.
        var yaw = -(head.X / 640 * 45 - 22.5);
        var pitch = -(head.Y / 480 * 30 - 15);
        // Yaw is applied before pitch, and the order matters because rotations about different
        // axes do not commute.
        var turned = Vector3.Transform(rotation.forwardPlayer, Rotations.AngleAxis((float)yaw, rotation.UP));
        return Vector3.Normalize(Vector3.Transform(turned, Rotations.AngleAxis((float)pitch, rotation.RIGHT)));
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos returns NaN;
    /// the clamp prevents that.
    /// </summary>
    private static double AngleBetween(Vector3 a, Vector3 b) =>
        Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * 180 / Math.PI;

    [Fact]
    public void TheModelTurnsWithTheHeadAsBothFormulasSay()
    {
        using var harness = Scene(FaceData.Frames, loop: false);
        harness.Step(3);
        var manager = harness.Scene.TrackingManager;
        var tracking = harness.Scene.HeadTracking;
        // Taken before tracking is switched on, as the model has not yet been turned by the head.
        var reference = harness.Scene.SpawnPoint.Transform.Forward;
        manager.useObjectTrackingSystem();
        var states = new List<TrackingState>();
        var worst = 0.0;
        var checkedFrames = 0;
        for (var frame = 0; frame < FaceData.Frames.Length + 2; frame++)
        {
            harness.Step();
            states.Add(manager.trackingState);
            // The truth is looked up by the camera frame the processor used, not by the loop
            // counter, so a delay between capture and use does not count as an angle error.
            var used = tracking.Processor!.usedCameraFrame;
            // Inside the dead zone the model keeps its last turn on purpose; only frames that turned it are judged.
            if (manager.trackingState != TrackingState.OBJECT_TRACKING || used < 0 || !tracking.Rotation!.isMoving)
            {
                continue;
            }

            // The captured reference must stay put while the model turns; if it followed the
            // model, each turn would add to the last.
            Assert.True(Vector3.Distance(reference, tracking.Rotation.forwardPlayer) < 1e-5f);
            var error = AngleBetween(Expected(tracking.Rotation, FaceData.Truth[(int)used]), harness.Scene.SpawnPoint.Transform.Forward);
            worst = Math.Max(worst, error);
            checkedFrames++;
        }

        Assert.Equal(TrackingState.FACE_DETECTION, states[0]);
        Assert.Contains(TrackingState.OBJECT_TRACKING, states);
        // Guards against a run that skips nearly every frame and so passes with a small error that
        // proves nothing.
        Assert.True(checkedFrames > 80, $"{checkedFrames} frames checked");
        Assert.True(worst <= 1.5, $"largest error {worst:0.00} degrees");
    }

    [Fact]
    public void AFaceThatLeavesThePictureAndComesBackIsFoundAgainAndFollowed()
    {
        var start = FaceData.Frames[0];
        // Horizontal shift in pixels for each of 170 frames: 20 still, 40 moving right by 12 to
        // reach 480, 30 held there, 40 moving back and 40 still. The final rest gives tracking
        // time to settle before the position is judged.
        var shifts = Enumerable.Repeat(0, 20)
            .Concat(Enumerable.Range(1, 40).Select(i => i * 12))
            .Concat(Enumerable.Repeat(480, 30))
            .Concat(Enumerable.Range(1, 40).Select(i => 480 - i * 12))
            .Concat(Enumerable.Repeat(0, 40))
            .ToList();
        var frames = shifts.Select(dx =>
        {
            var shifted = new Mat();
            // A 2 by 3 affine matrix that only adds dx to x. The replicated border fills the
            // uncovered strip with the picture's edge colours instead of a black bar.
            using var move = Mat.FromPixelData(2, 3, MatType.CV_64F, new double[] { 1, 0, dx, 0, 1, 0 });
            Cv2.WarpAffine(start, shifted, move, start.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            return shifted;
        }).ToList();
        try
        {
            using var harness = Scene(frames, loop: false);
            harness.Step(3);
            harness.Scene.TrackingManager.useObjectTrackingSystem();
            var detectionsWhileOut = 0;
            for (var i = 0; i < frames.Count + 2; i++)
            {
                harness.Step();
                if (i is > 90 and < 110 && harness.Scene.TrackingManager.trackingState == TrackingState.FACE_DETECTION)
                {
                    detectionsWhileOut++;
                }
            }

            var tracking = harness.Scene.HeadTracking;
            Assert.True(detectionsWhileOut > 0, "detection never came back while the face was out");
            Assert.Equal(TrackingState.OBJECT_TRACKING, harness.Scene.TrackingManager.trackingState);
            // The sequence ends unshifted, so the truth of the original first frame applies again.
            var truth = FaceData.Truth[0];
            var position = tracking.Rotation!.lastPosition;
            Assert.True(FaceData.Distance(new Point2d(position.X, position.Y), truth) < 10, $"position {position}, truth {truth}");
            var error = AngleBetween(Expected(tracking.Rotation, truth), harness.Scene.SpawnPoint.Transform.Forward);
            Assert.True(error < 1.5, $"{error:0.00} degrees off");
        }
        finally
        {
            // The harness is declared inside the try block and is disposed before this runs, so
            // the scene is gone when the frames are released.
            frames.ForEach(f => f.Dispose());
        }
    }
}
