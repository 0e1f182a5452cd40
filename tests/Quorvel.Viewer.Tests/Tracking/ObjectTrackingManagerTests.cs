/*
 * Checks how the scene's tracking controls act on the rest: the button and its colours, the
 * camera, the inset with its preview, the sensitivity slider and the reference direction of the
 * model. Every test builds the main scene with a scripted camera and inline vision work, steps it
 * three times, and then works the controls by calling the manager, raising the scene's events or
 * sending input. Effects made by the call itself are checked before the next step, the others
 * after it. Calling useObjectTrackingSystem switches tracking on and, when called again, off.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class ObjectTrackingManagerTests
{
    /// <summary>
    /// The factory hands out the caller's own camera, the same object each time, so a test can read
    /// or change it while the scene runs. The device flag selects the device configuration, which
    /// the joystick test needs.
    /// </summary>
    private static SceneHarness Scene(ScriptedCameraSource camera, bool device = false) =>
        new(new ViewerConfig(DeviceApp: device), services: (world, data) => ViewerApp.ComposeServices(world, data) with
        {
            HeadTracking = new HeadTrackingSetup(_ => camera, DetectorFixture.SharedNetwork(world.Log), Inline: true),
        });

    [Fact]
    public void TheButtonShowsRedThenGreenAndWhiteAlternatingThenGreyWhenOff()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera);
        harness.Step(3);
        var manager = harness.Scene.TrackingManager;
        Assert.Equal("face_grey", manager.faceDetectionActivationButtonImage!.Sprite!.Name);
        manager.useObjectTrackingSystem();
        harness.Step();
        Assert.Equal(TrackingState.FACE_DETECTION, manager.trackingState);
        Assert.Equal("face_red", manager.faceDetectionActivationButtonImage.Sprite!.Name);

        // The step limit makes the test fail rather than hang if the tracker never takes over from
        // detection.
        harness.StepUntil(() => manager.trackingState == TrackingState.OBJECT_TRACKING, 30);
        // The names are gathered in a set, so the test asks only that both colours appear within
        // 60 frames and does not depend on the rhythm of the change.
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            harness.Step();
            seen.Add(manager.faceDetectionActivationButtonImage.Sprite!.Name);
        }

        Assert.Contains("face_green", seen);
        Assert.Contains("face_white", seen);
        manager.useObjectTrackingSystem();
        harness.Step();
        Assert.Equal(TrackingState.DISABLED, manager.trackingState);
        Assert.Equal("face_grey", manager.faceDetectionActivationButtonImage.Sprite!.Name);
    }

    [Fact]
    public void SwitchingOffReleasesTheCameraAndSwitchingOnOpensItAgain()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera);
        harness.Step(3);
        var manager = harness.Scene.TrackingManager;
        manager.useObjectTrackingSystem();
        harness.Step(3);
        Assert.True(camera.IsPlaying);
        manager.useObjectTrackingSystem();
        harness.Step();
        Assert.False(camera.IsPlaying);
        Assert.False(harness.Scene.HeadTracking.Inset!.ActiveSelf);
        // A third call has to open the same camera object again, so switching off must leave it
        // usable.
        manager.useObjectTrackingSystem();
        harness.Step();
        Assert.True(camera.IsPlaying);
        Assert.True(harness.Scene.HeadTracking.Inset.ActiveSelf);
    }

    [Fact]
    public void TurningOnAndFinishingAUserTurnMakeTheModelTheReference()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera);
        harness.Step(3);
        var rotation = harness.Scene.HeadTracking.Rotation!;
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        // Checked before any step: the reference is taken in the call itself. Taken a frame later,
        // it could already include a turn made by the head.
        Assert.True(Vector3.Distance(harness.Scene.SpawnPoint.Transform.Forward, rotation.forwardPlayer) < 1e-5f);
        harness.Step();

        // Sets the rotation directly in place of a user's drag, then raises the two events that
        // surround one.
        harness.Scene.SpawnPoint.Transform.EulerAngles = new Vector3(0, 40, 0);
        harness.Scene.ObjectState.startRotatingByUser.Invoke();
        Assert.True(harness.Scene.TrackingManager.isBeingRotatedByUser);
        Assert.False(rotation.userHaveFinishRotation);
        harness.Scene.ObjectState.endUserInteraction.Invoke();
        // The model now faces 40 degrees away from its first direction, so this passes only if the
        // reference was captured again when the interaction ended.
        Assert.True(Vector3.Distance(harness.Scene.SpawnPoint.Transform.Forward, rotation.forwardPlayer) < 1e-5f);
        Assert.True(rotation.userHaveFinishRotation);
    }

    [Fact]
    public void TheSliderSetsTheSensitivityWithinItsRange()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera);
        harness.Step(3);
        var slider = harness.Scene.HeadTracking.Slider!;
        Assert.Equal((0.25f, 3f, 1f), (slider.MinValue, slider.MaxValue, slider.Value));
        slider.Value = 2.5f;
        Assert.Equal(2.5f, harness.Scene.HeadTracking.Rotation!.maxAnglesMultiplier);
        // The slider clamps to its range, so 10 reaches the rotation controller as 3.
        slider.Value = 10;
        Assert.Equal(3f, harness.Scene.HeadTracking.Rotation.maxAnglesMultiplier);
    }

    /// <summary>
    /// On the device 24 frames of holding are too short and 36 are enough, so the delay lies
    /// between them. Without the device flag even the long hold leaves the slider alone.
    /// </summary>
    [Theory]
    [InlineData(true, 24, false)]
    [InlineData(true, 36, true)]
    [InlineData(false, 36, false)]
    public void HoldingZeroButtonTurnsTheJoystickIntoTheSensitivityControlOnTheDevice(bool device, int holdFrames, bool moves)
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera, device);
        harness.Step(3);
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        harness.Step();
        var slider = harness.Scene.HeadTracking.Slider!;
        var before = slider.Value;
        // The zero button goes down first and gets frames of its own, so it is already held when
        // the arrow arrives.
        harness.Input.Press(KeyCode.Alpha0).Frames().Press(KeyCode.RightArrow).Frames(holdFrames);
        Assert.Equal(moves, slider.Value > before);
        harness.Input.Release(KeyCode.Alpha0, KeyCode.RightArrow).Frames();
        // Releasing the keys must reset the hold counter in all three cases, or the next hold
        // would start part of the way through the delay.
        Assert.Equal(0, slider.GetComponent<FaceTrackingSensitivity>()!.counter);
    }

    [Fact]
    public void WithoutACameraTheTitleSaysSoTheInsetGivesTheCauseAndOneDialogShows()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames) { FailWith = Viewer.Platform.CameraErrorCode.CAMERA_DEVICE_NOT_EXIST };
        using var harness = Scene(camera);
        harness.Step(3);
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        harness.Step(3);
        Assert.Equal("No camera", harness.Scene.TrackingManager.title!.GetComponent<Quorvel.Engine.UI.Text>()!.Value);
        Assert.True(harness.Scene.Dialog.isShown);
        Assert.Contains("scripted failure", harness.Scene.Dialog.Text);
        // Exactly one such line is allowed although the scene ran three frames after the failure,
        // so the error must not be reported again in each frame.
        Assert.Single(harness.Log.RecentLines(), l => l.Contains("OnFrameSourceErrorOccurred CAMERA_DEVICE_NOT_EXIST", StringComparison.Ordinal));
        Assert.Contains(harness.Log.RecentLines(), l => l.Contains("Dialog Error", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePreviewButtonHidesAndShowsThePicture()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera);
        harness.Step(3);
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        harness.Step();
        var visibility = harness.Scene.HeadTracking.Inset!.GetComponentInChildren<IsVisible>()!;
        Assert.True(visibility.meshRenderer!.Enabled);
        // Despite its name, setVisible switches to the other state: the first call hides the
        // picture and the second shows it again.
        visibility.setVisible();
        Assert.False(visibility.meshRenderer.Enabled);
        visibility.setVisible();
        Assert.True(visibility.meshRenderer.Enabled);
    }

    [Fact]
    public void ANewlyPlacedModelBecomesTheReference()
    {
        var camera = new ScriptedCameraSource(FaceData.Frames);
        using var harness = Scene(camera);
        harness.Step(3);
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        // Enough frames for the head to have set a target rotation, which the NotNull check
        // confirms. The new model therefore arrives while an older turn is in force.
        harness.Step(20);
        var rotation = harness.Scene.HeadTracking.Rotation!;
        Assert.NotNull(rotation.targetRotation);
        harness.Scene.Loader.LoadStartModel();
        // No step comes between loading and this check, so the load itself has to set the new
        // reference.
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), rotation.forwardPlayer) < 1e-5f);
    }

    [Fact]
    public void ADragOnTheSliderMovesItAndTurnsNothing()
    {
        // The camera holds back new pictures, so head tracking has nothing to turn the model with,
        // and a change of rotation could come only from the drag.
        var camera = new ScriptedCameraSource(FaceData.Frames) { Holding = true };
        using var harness = Scene(camera);
        harness.Step(3);
        harness.Scene.TrackingManager.useObjectTrackingSystem();
        harness.Step(3);
        var slider = harness.Scene.HeadTracking.Slider!;
        // Rotation and slider value are both value types, so the tuple keeps the state from before
        // the drag.
        var before = (harness.Scene.SpawnPoint.Transform.Rotation, slider.Value);
        var corners = UiLayout.PlacementOf(harness.World, slider.GetComponent<RectTransform>()!)!.Value.ScreenCorners();
        // The average of two neighbouring corners is the middle of that edge. The drag runs from
        // the slider's centre straight up to its top edge, which must raise the value.
        var (bottom, top) = ((corners[0] + corners[1]) / 2, (corners[2] + corners[3]) / 2);
        harness.Input.Drag((bottom + top) / 2, top, 20);
        Assert.True(slider.Value > before.Value, $"slider at {slider.Value}");
        Assert.Equal(before.Rotation, harness.Scene.SpawnPoint.Transform.Rotation);
    }
}
