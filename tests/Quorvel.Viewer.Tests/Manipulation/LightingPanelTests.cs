/*
 * Checks the lighting panel: its three sub-states, the drag that turns the model, and the two
 * sliders that drive the scene's light. LightingScene supplies a running scene with the panel
 * already shown, and its nested Scene gives access to input, the hub, the light and the spawn
 * point. Sub-state 0 shows the light rotation slider, 1 the brightness slider and 2 the background
 * colours. Slider values and scripted input take effect when a frame is stepped, so tests set a
 * value, step and then read the light or the model. Drags depend on where the touch began, so the
 * tests pick points on and off the interface.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Tests.Manipulation;

public class LightingPanelTests
{
    /// <summary>
    /// A screen point with no interface element under it, as the hit test below confirms with a
    /// count of 0. A change of layout or window size could put something there and break the drag
    /// tests.
    /// </summary>
    private static readonly Vector2 FreeSpace = new(1000, 600);

    private static string SubTitle(LightingScene s) => s.Panel.subItemTitle!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The order is rotation slider, brightness slider, background colours, matching sub-states 0,
    /// 1 and 2. ActiveSelf reads each control's own flag, not whether a parent hides it.
    /// </summary>
    private static bool[] Shown(LightingScene s) =>
        [s.Panel.lightRotationSlider!.ActiveSelf, s.Panel.brightnessSlider!.ActiveSelf, s.Panel.changeBackground!.ActiveSelf];

    /// <summary>Degrees turned about a world axis from one rotation to another (signed, right-handed about the axis).</summary>
    private static float TurnAbout(Vector3 axis, Quaternion from, Quaternion to)
    {
        // Multiplying by the inverse on the right gives the turn in world axes. For a 10 degree
        // turn about the axis, along is sin 5° and W is cos 5°, so the doubled arctangent gives
        // 10; a turn about a perpendicular axis gives 0.
        var d = to * Quaternion.Inverse(from);
        var along = Vector3.Dot(new Vector3(d.X, d.Y, d.Z), axis);
        return 2f * MathF.Atan2(along, d.W) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0, "Rotate Light", true, false, false)]
    [InlineData(1, "Brightness", false, true, false)]
    [InlineData(2, "Background Color", false, false, true)]
    public void EachSubStateShowsItsOwnControlItsNameAndItsSelectedButton(int state, string name, bool rotation, bool brightness, bool colours)
    {
        using var s = new LightingScene();
        s.Panel.buttons[state].OnPointerClick();

        Assert.Equal((state, name), (s.Panel.state, SubTitle(s)));
        Assert.Equal([rotation, brightness, colours], Shown(s));
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(i == state ? s.Panel.onSprites[i] : s.Panel.offSprites[i], ((Image)s.Panel.buttons[i].TargetGraphic!).Sprite);
        }
    }

    [Fact]
    public void AnyOtherSubStateShowsNoControlAndLeavesTheSubTitle()
    {
        using var s = new LightingScene();
        s.Panel.Up();
        // Up chose Brightness first, so there is a shown control to hide and a text that could
        // wrongly change. A state outside 0 to 2 hides the controls but writes no name.
        s.Panel.SelectedState(3);
        Assert.Equal([false, false, false], Shown(s));
        Assert.Equal("Brightness", SubTitle(s));
    }

    [Fact]
    public void TheSubStateComesBackWhenThePanelIsShownAgainAndItsControlsGoWithIt()
    {
        using var s = new LightingScene();
        s.Panel.Right();
        s.Scene.Scene.Hub.SelectInterfaceButton(0);
        // The controls' own flags are off here, so they are switched off along with the panel and
        // not merely hidden by a parent.
        Assert.Equal([false, false, false], Shown(s));
        Assert.False(s.Panel.title!.ActiveSelf);

        s.Scene.Scene.Hub.SelectInterfaceButton(1);
        // Only the background control returns, so the panel remembered the sub-state chosen by
        // Right instead of starting over at 0.
        Assert.Equal([false, false, true], Shown(s));
        Assert.True(s.Panel.title!.ActiveSelf);
    }

    [Theory]
    [InlineData(KeyCode.Alpha2, 0.49f, 1)]
    [InlineData(KeyCode.Alpha2, 0.5f, 0)]
    [InlineData(KeyCode.Alpha3, 0.49f, 2)]
    [InlineData(KeyCode.Alpha3, 0.5f, 0)]
    public void DeviceReleasesPickASubStateOnlyAfterAShortPress(KeyCode key, float heldSeconds, int state)
    {
        using var s = new LightingScene(device: true);
        s.Scene.Input.Press(key).Frames();
        // Set after the press frame, so the release is judged on exactly this time: below 0.5 it
        // picks the sub-state, at 0.5 it does not.
        s.Scene.Scene.Hub.instructionsButtonCounter = key == KeyCode.Alpha2 ? heldSeconds : 0f;
        s.Scene.Scene.Hub.closeButtonCounter = key == KeyCode.Alpha3 ? heldSeconds : 0f;

        s.Scene.Input.Release(key).Frames();

        Assert.Equal(state, s.Panel.state);
    }

    [Fact]
    public void DeviceZeroButtonGoesBackToRotateLight()
    {
        using var s = new LightingScene(device: true);
        s.Panel.Right();
        s.Scene.Input.Hold(1, KeyCode.Alpha0);
        Assert.Equal(0, s.Panel.state);
    }

    [Fact]
    public void ADragOnFreeSpaceTurnsTheModelAboutTheCamerasUpAndRight()
    {
        using var s = new LightingScene();
        var spawn = s.Scene.Spawn;
        // The tilted start separates the camera's axes from the model's own. With an upright
        // model, a turn about the wrong set of axes could go unnoticed.
        spawn.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, -0.2f);
        var camera = s.Scene.Scene.Camera.Transform;

        var before = spawn.Rotation;
        s.Scene.Input.TouchDown(0, FreeSpace).Frames().TouchMove(0, FreeSpace + new Vector2(10, 0)).Frames();

        // "Mouse X" is 10 px × 1.4; one frame turns by −(1/60) × 14 × 150 degrees about the camera's up.
        var expected = -(1f / 60f) * 14f * 150f;
        // The product is -35 degrees, checked to one decimal. The turn about the camera's right
        // must stay 0, since the drag had no vertical part.
        Assert.Equal(expected, TurnAbout(camera.Up, before, spawn.Rotation), 1);
        Assert.Equal(0f, TurnAbout(camera.Right, before, spawn.Rotation), 1);

        before = spawn.Rotation;
        // Only the 6 pixels of height are new compared with the last position, so this frame turns
        // about the camera's right alone, by 21 degrees.
        s.Scene.Input.TouchMove(0, FreeSpace + new Vector2(10, 6)).Frames();
        Assert.Equal((1f / 60f) * 6f * 1.4f * 150f, TurnAbout(camera.Right, before, spawn.Rotation), 1);
        Assert.Equal(0f, TurnAbout(camera.Up, before, spawn.Rotation), 1);
    }

    [Fact]
    public void ADragBegunOnTheSliderMovesOnlyTheSlider()
    {
        using var s = new LightingScene();
        var start = s.CentreOf(s.Panel.lightRotationSlider!);
        var before = s.Scene.Spawn.Rotation;
        var value = s.RotationSlider.Value;

        // The touch goes down at the middle of the slider, so the whole drag belongs to it, even
        // where the finger later leaves the handle.
        s.Scene.Input.TouchDown(0, start).Frames().Slide(0, start + new Vector2(150, 0), 5);

        Assert.Equal(before, s.Scene.Spawn.Rotation);
        Assert.True(s.RotationSlider.Value > value + 0.05f, $"slider at {s.RotationSlider.Value}");
        Assert.False(s.Panel.onRotating);
    }

    [Fact]
    public void ADragBegunOnFreeSpaceKeepsTurningOverAButtonUntilTheFingerLifts()
    {
        using var s = new LightingScene();
        var button = s.CentreOf(s.Panel.buttons[1].GameObject);
        // The touch must begin off the button, because the starting point decides whether a drag
        // turns the model.
        var start = button + new Vector2(0, 300);
        s.Scene.Input.TouchDown(0, start).Frames().TouchMove(0, button).Frames();

        // The rotation is read with the finger already over the button, so the next turn happens
        // there and not on the way to it.
        var before = s.Scene.Spawn.Rotation;
        s.Scene.Input.TouchMove(0, button + new Vector2(20, 0)).Frames();
        Assert.NotEqual(before, s.Scene.Spawn.Rotation);

        s.Scene.Input.TouchMove(0, button).TouchUp(0).Frames();
        Assert.False(s.Panel.onRotating);

        // Lifted over the button, the touch that began elsewhere is no click of it.
        Assert.Equal(0, s.Panel.state);
    }

    [Fact]
    public void TwoFingersTurnNothing()
    {
        using var s = new LightingScene();
        var before = s.Scene.Spawn.Rotation;
        // Both fingers land in the same frame, so no frame with a single finger can arm the drag.
        s.Scene.Input.TouchDown(0, FreeSpace).TouchDown(1, FreeSpace + new Vector2(200, 0)).Frames();
        s.Scene.Input.TouchMove(0, FreeSpace + new Vector2(30, 0)).TouchMove(1, FreeSpace + new Vector2(230, 0)).Frames();
        Assert.Equal(before, s.Scene.Spawn.Rotation);
        Assert.False(s.Panel.onRotating);
    }

    [Fact]
    public void ACancelledTouchLeavesTheDragArmedSoTheNextTouchTurnsEvenFromTheInterface()
    {
        using var s = new LightingScene();
        s.Scene.Input.TouchDown(0, FreeSpace).Frames().Touches(new Touch(0, FreeSpace, Vector2.Zero, TouchPhase.Canceled));
        // Only a lifted finger clears onRotating; a cancelled touch leaves it set. The next touch
        // then turns the model even though it starts on the slider.
        Assert.True(s.Panel.onRotating);

        var onSlider = s.CentreOf(s.Panel.lightRotationSlider!);
        var before = s.Scene.Spawn.Rotation;
        s.Scene.Input.TouchDown(0, onSlider).Frames().TouchMove(0, onSlider + new Vector2(20, 0)).Frames();
        Assert.NotEqual(before, s.Scene.Spawn.Rotation);
    }

    [Fact]
    public void TheInterfaceHitTestCountsAndLogsWhatIsUnderThePoint()
    {
        using var s = new LightingScene();
        Assert.Equal(0, s.Panel.CheckUIObjectsInPosition(FreeSpace));
        var count = s.Panel.CheckUIObjectsInPosition(s.CentreOf(s.Panel.buttons[0].GameObject));
        // The button and the bar behind it both lie under the point, so at least two hits are
        // expected, and both names must reach the log.
        Assert.True(count >= 2, $"{count} hits on a button over the controls bar");
        Assert.True(s.Scene.Harness.Log.Contains("RotateLightButton"));
        Assert.True(s.Scene.Harness.Log.Contains("Controls"));
    }

    /// <summary>
    /// The middle of the slider is the light's first intensity, 1.25 here, and the ends lie 1.05
    /// away: 1.25 - 1.05 = 0.2 and 1.25 + 1.05 = 2.3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.25f)]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 2.3f)]
    public void BrightnessSpansTheLightsFirstIntensityPlusAndMinusOnePointZeroFive(float value, float intensity)
    {
        using var s = new LightingScene();
        s.Panel.Up();
        s.Scene.Step();
        Assert.Equal(0.5f, s.BrightnessSlider.Value);

        s.BrightnessSlider.Value = value;
        s.Scene.Step();

        Assert.Equal(intensity, s.Scene.Scene.Light.Intensity, 4);
    }

    [Fact]
    public void BrightnessTakesTheIntensityTheLightHasWhenTheSliderIsFirstShown()
    {
        using var s = new LightingScene();
        // The intensity is changed before the slider is first shown, so the slider must take 2 as
        // its middle, and its low end becomes 2 - 1.05 = 0.95.
        s.Scene.Scene.Light.Intensity = 2f;
        s.Panel.Up();
        s.Scene.Step();
        s.BrightnessSlider.Value = 0f;
        s.Scene.Step();
        Assert.Equal(0.95f, s.Scene.Scene.Light.Intensity, 4);

        // Hidden and shown again, it keeps its value and its first intensity.
        s.Panel.Left();
        s.Scene.Step();
        s.Panel.Up();
        s.Scene.Step();
        Assert.Equal(0f, s.BrightnessSlider.Value);
        // Had the light's present 0.95 been taken as a new middle on the second showing, the low
        // end would have dropped below zero.
        Assert.Equal(0.95f, s.Scene.Scene.Light.Intensity, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    [InlineData(1f, 0f)]
    public void TheLightRotationSliderTurnsTheLightParentAWholeTurnOverItsLength(float value, float yaw)
    {
        using var s = new LightingScene();
        var light = s.Scene.Scene.Light.Transform;
        var parent = light.Parent!;
        // The direction is read while the slider is still at 0, so it serves as the unturned
        // reference. The expected value turns it about world Y only, which keeps the light's tilt.
        var tilted = light.Forward;
        s.RotationSlider.Value = value;
        s.Scene.Step();

        var expected = Vector3.Transform(tilted, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected, light.Forward) < 1e-4f, $"light forward {light.Forward}, expected {expected}");
        // Adding 360 between the two remainders brings a negative angle into range, so -90 reads
        // as 270. A full turn of 360 is compared as 0.
        Assert.Equal(yaw % 360f, ((parent.EulerAngles.Y % 360f) + 360f) % 360f, 2);
    }

    /// <summary>
    /// A deflection of exactly 0.5 does nothing. Beyond it the rate is fixed: 30 frames are 0.5 s,
    /// and 0.5 × 0.6 gives 0.3 for an axis of 0.6 as well as for -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.6f, 0.3f)]
    [InlineData(-1f, -0.3f)]
    public void OnTheDeviceTheJoystickMovesTheShownSliderAtPointSixPerSecondBeyondAHalf(float axis, float change)
    {
        using var s = new LightingScene(device: true);
        s.Panel.Up();
        s.Scene.Step();
        s.Scene.Input.Joystick(axis, 0).Frames(30);
        Assert.Equal(0.5f + change, s.BrightnessSlider.Value, 3);
        // The rotation slider is hidden in this sub-state and must not follow the joystick.
        Assert.Equal(0f, s.RotationSlider.Value);
    }

    [Fact]
    public void OnAPhoneTheJoystickLeavesTheSlidersAlone()
    {
        using var s = new LightingScene();
        s.Scene.Input.Joystick(1f, 0).Frames(60);
        Assert.Equal(0f, s.RotationSlider.Value);
    }
}
