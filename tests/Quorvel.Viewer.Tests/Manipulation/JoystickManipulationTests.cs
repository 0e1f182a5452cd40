/*
 * Checks how the joystick moves, scales and turns the spawn point in the device app, and that it
 * does nothing elsewhere. Each test picks a mode on the panel, sets wall flags on the shared
 * ObjectState by hand where needed, feeds scripted input for a number of frames and compares the
 * transform. A frame lasts 1/60 s, and the expected steps are built from that. Joystick, key and
 * finger input stays in force until it is changed or released, so later frames in a test continue
 * the earlier gesture.
 */
using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Tests.Manipulation;

public class JoystickManipulationTests
{
    /// <summary>
    /// A push that heads for the touched wall is refused as a whole: (1, 1) loses its upward part
    /// too, while (0, 1) still moves up and (-1, 1) moves on both axes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, false)]
    [InlineData(-1f, 1f, true, true)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(1f, 0f, false, false)]
    public void DeviceAppRefusesAWholeMoveTowardTheTouchedRightWall(float horizontal, float vertical, bool movesAcross, bool movesUp)
    {
        using var s = new ManipulationScene(device: true);
        s.Panel.SelectedState(1);
        s.State.rightColliderTouch = true;
        var position = s.Spawn.Position;

        s.Input.Joystick(horizontal, vertical).Frames();

        // Horizontal input shows up on world Z and vertical input on world Y.
        Assert.Equal(movesAcross, s.Spawn.Position.Z != position.Z);
        Assert.Equal(movesUp, s.Spawn.Position.Y != position.Y);
    }

    [Fact]
    public void EdgeFlagsNeverBlockOutsideTheDeviceApp()
    {
        using var s = new ManipulationScene();
        s.Panel.SelectedState(1);
        // All the flags that could stop a move or a growth are set, so any use of them outside the
        // device app would show below.
        s.State.rightColliderTouch = s.State.upColliderTouch = true;
        s.State.scaleBlockByCollider = true;
        var position = s.Spawn.Position;
        var scale = s.Spawn.LocalScale;

        s.Input.TouchDown(0, s.Centre).Frames().TouchMove(0, s.Centre + new Vector2(100, 100)).Frames();
        // Fingers going from 200 to 240 pixels apart ask for growth, the direction that
        // scaleBlockByCollider refuses in the device app.
        s.Input.Spread(s.Centre, 200).Frames().Spread(s.Centre, 240).Frames();

        Assert.True(s.Spawn.Position.Z > position.Z && s.Spawn.Position.Y > position.Y);
        Assert.True(s.Spawn.LocalScale.X > scale.X);
    }

    [Fact]
    public void JoystickMovesAtEightyFiveHundredthsOfAUnitPerSecond()
    {
        using var s = new ManipulationScene(device: true);
        s.Panel.SelectedState(1);
        var position = s.Spawn.LocalPosition;

        s.Input.Joystick(1f, -0.5f).Frames();

        // One frame moves 0.85 / 60, about 0.0142, on Z, and half of that downward on Y, so the
        // speed scales with the deflection.
        TouchManipulationTests.AssertClose(position + new Vector3(0, -0.5f, 1f) * (0.85f / 60f), s.Spawn.LocalPosition, 1e-5f);
    }

    /// <summary>
    /// The limit is tested before the step is taken, so one step may overshoot: 4.99 becomes about
    /// 5.0067 and 0.11 becomes about 0.0933.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 1f, 4.99f + 1f / 60f)]
    [InlineData(0.11f, -1f, 0.11f - 1f / 60f)]
    public void JoystickScalingStopsOneStepPastALimit(float start, float vertical, float afterOneStep)
    {
        using var s = new ManipulationScene(device: true);
        s.Panel.SelectedState(2);
        s.Spawn.LocalScale = new Vector3(start);

        s.Input.Joystick(0f, vertical).Frames();
        Assert.Equal(afterOneStep, s.Spawn.LocalScale.X, 5);
        Assert.Equal(afterOneStep, s.Spawn.LocalScale.Z, 5);

        // The joystick is still deflected during these frames, and the scale must not go further
        // past the limit.
        s.Input.Frames(3);
        Assert.Equal(afterOneStep, s.Spawn.LocalScale.X, 5);

        // Past a limit, only the outward direction is refused. One step back returns to the
        // starting scale.
        s.Input.Joystick(0f, -vertical).Frames();
        Assert.Equal(start, s.Spawn.LocalScale.X, 4);
    }

    [Fact]
    public void TouchingAWallInTheDeviceAppRefusesGrowingButNotShrinking()
    {
        using var s = new ManipulationScene(device: true);
        s.Panel.SelectedState(2);
        s.State.scaleBlockByCollider = true;
        var scale = s.Spawn.LocalScale.X;

        // The joystick is freed after its frame so that it cannot add to the pinch that follows.
        s.Input.Joystick(0f, 1f).Frames().FreeJoystick();
        s.Input.Spread(s.Centre, 200).Frames().Spread(s.Centre, 260).Frames();
        Assert.Equal(scale, s.Spawn.LocalScale.X);

        s.Input.Spread(s.Centre, 160).Frames();
        // The pinch is measured from its first distance, not from the last one: 160 / 200 gives
        // 0.8, even though the fingers had been 260 apart in between.
        Assert.Equal(scale * 0.8f, s.Spawn.LocalScale.X, 4);
        s.Input.TouchUp(0).TouchUp(1).Frames();
        s.Input.Joystick(0f, -1f).Frames();
        Assert.Equal(scale * 0.8f - 1f / 60f, s.Spawn.LocalScale.X, 4);
    }

    [Fact]
    public void HoldingZeroButtonForAThirdOfASecondStopsJoystickTurningUntilReleased()
    {
        using var s = new ManipulationScene(device: true);
        var rotation = s.Spawn.Rotation;
        // Ten frames are about 0.17 s, under the 0.3 s at which turning stops. The key and the
        // joystick both stay held for the steps below.
        s.Input.Joystick(1f, 0f).Press(KeyCode.Alpha0).Frames(10);
        Assert.True(s.State.counting);
        Assert.True(MathF.Abs(s.YawSince(rotation)) > 1f, "a short hold still turns");

        s.Input.Frames(10);
        Assert.True(s.State.counter >= 0.3f);
        // The reference is taken again after 20 frames, about 0.33 s, so the turn made before the
        // stop is left out.
        rotation = s.Spawn.Rotation;
        s.Input.Frames(30);
        Assert.Equal(0f, s.YawSince(rotation), 4);

        s.Input.Release(KeyCode.Alpha0).Frames();
        Assert.False(s.State.counting);
        Assert.Equal(0f, s.State.counter);
        Assert.True(MathF.Abs(s.YawSince(rotation)) > 0.1f, "turning comes back in the frame of the release");
    }

    [Fact]
    public void ZeroButtonHoldIsCountedInRotateModeOnly()
    {
        using var s = new ManipulationScene(device: true);
        s.Panel.SelectedState(1);

        // Thirty frames are half a second, enough to stop turning in Rotate mode, yet in Move mode
        // the count never starts.
        s.Input.Press(KeyCode.Alpha0).Frames(30);

        Assert.False(s.State.counting);
        Assert.Equal(0f, s.State.counter);
    }

    [Fact]
    public void JoystickDoesNothingOutsideTheDeviceApp()
    {
        using var s = new ManipulationScene();
        var rotation = s.Spawn.Rotation;
        var position = s.Spawn.Position;

        s.Input.Joystick(1f, 1f).Frames(10);

        Assert.Equal(rotation, s.Spawn.Rotation);
        Assert.Equal(position, s.Spawn.Position);
    }
}
