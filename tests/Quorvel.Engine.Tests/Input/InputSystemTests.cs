/*
 * Drives a world's input model with scripted devices and checks what comes out: press lengths, key
 * order within a frame, named buttons, axes, and the touches made from a mouse. A ScriptedInput
 * collects device changes and hands them over when a frame is stepped; calls such as Press and
 * MoveTo wait for Frames, while Tap, Drag, Wheel, Touches and KeysInOrder step frames themselves.
 * Tests that need the state after a single frame read world.Input directly. Those whose gesture
 * spans several frames pass a callback that steps the world and records each one.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// A tenth of a second per frame keeps the expected numbers short: an axis rising at 3 units
    /// per second gains 0.3 a frame.
    /// </summary>
    private const float Dt = 0.1f;

    private static World NewWorld() => new(new Diagnostics.Log { WriteToConsole = false });

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void APressLastsTheFrameTimesFromItsDownFrameAndKeepsItsLengthInTheFrameOfItsRelease(int frames)
    {
        var world = NewWorld();
        var script = new ScriptedInput(world, Dt);
        var input = world.Input;
        // A button that was never pressed has a length of zero.
        Assert.Equal(0f, input.PressSeconds("2Button"));
        script.Press(KeyCode.Alpha2);
        for (var i = 1; i <= frames; i++)
        {
            script.Frames();
            // The down frame already counts in full, so seven frames read 0.1, 0.2 and so on up to
            // 0.7.
            Assert.Equal(i * Dt, input.PressSeconds("2Button"), 5);
        }

        // The release frame adds no time: after seven held frames the eighth still reads 0.7, so
        // code that acts on the release can ask how long the press was.
        script.Release(KeyCode.Alpha2).Frames();
        Assert.True(input.GetButtonUp("2Button"));
        Assert.Equal(frames * Dt, input.PressSeconds("2Button"), 5);

        // The next press counts from its own start.
        script.Press(KeyCode.Alpha2).Frames();
        Assert.Equal(Dt, input.PressSeconds("2Button"), 5);
    }

    /// <summary>A frame's key events in order ("C+" Control pressed, "O-" O released), after a frame with Control held or not.</summary>
    [Theory]
    [InlineData(true, "O+ O- C-", true)]
    [InlineData(true, "C- O+ O-", false)]
    [InlineData(false, "C+ O+ O- C-", true)]
    [InlineData(false, "C+ O+ C- O-", true)]
    [InlineData(false, "C+ C- O+ O-", false)]
    [InlineData(false, "O+ C+ O- C-", false)]
    [InlineData(true, "O+", true)]
    [InlineData(false, "O+", false)]
    public void AKeyHeldWhenAnotherWentDownIsTheOnePressedBeforeAndReleasedNoEarlier(bool heldBefore, string events, bool held)
    {
        var world = NewWorld();
        var input = new ScriptedInput(world, Dt);
        // Control gets a frame of its own here, so that its press is older than the frame under
        // test.
        if (heldBefore)
        {
            input.Press(KeyCode.LeftControl).Frames();
        }

        // Each word becomes one event: "C-" is Control released, "O+" is O pressed. Any letter but
        // C means O, and any sign but + means released.
        input.KeysInOrder([.. events.Split(' ').Select(e => new KeyEvent(e[0] == 'C' ? KeyCode.LeftControl : KeyCode.O, e[1] == '+'))]);

        Assert.True(world.Input.GetKeyDown(KeyCode.O));
        // What counts is whether Control was down at the moment O went down. "C+ O+ C- O-" is true
        // although Control is let go before O, while "O+ C+ O- C-" is false because Control came
        // after O.
        Assert.Equal(held, world.Input.HeldWhenPressed(KeyCode.LeftControl, KeyCode.O));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutTheEventsOrderAKeyReleasedInTheFrameOfAnothersPressCountsAsHeldForIt(bool releasedInTheFrame)
    {
        var world = NewWorld();
        // The last Release has not been stepped yet. Without the extra frame below it falls into
        // the same frame as the tap of O; with it, Control is already up one frame earlier.
        var input = new ScriptedInput(world, Dt).Press(KeyCode.LeftControl).Frames().Release(KeyCode.LeftControl);
        if (!releasedInTheFrame)
        {
            input.Frames();
        }

        input.Tap(KeyCode.O);

        Assert.True(world.Input.GetKeyDown(KeyCode.O));
        // With no order to go by, a shared frame is settled in favour of the chord: Control counts
        // as held. A release one frame earlier does not.
        Assert.Equal(releasedInTheFrame, world.Input.HeldWhenPressed(KeyCode.LeftControl, KeyCode.O));
    }

    [Fact]
    public void NamedButtonGoesDownIsHeldAndIsReleasedOnce()
    {
        var world = NewWorld();
        var script = new ScriptedInput(world, Dt);
        var input = world.Input;
        script.Press(KeyCode.Alpha1).Frames();
        Assert.True(input.GetButtonDown("1Button"));
        Assert.True(input.GetButton("1Button"));
        // Swaps the digit key for its keypad twin within one frame. Both press "1Button", so the
        // button stays held and must not go down a second time.
        script.HoldOnly(KeyCode.Keypad1).Frames();
        Assert.False(input.GetButtonDown("1Button"));
        Assert.True(input.GetButton("1Button"));
        // With no keys named, HoldOnly lets go of all of them.
        script.HoldOnly().Frames();
        Assert.True(input.GetButtonUp("1Button"));
        script.Frames();
        Assert.False(input.GetButtonUp("1Button"));
    }

    [Fact]
    public void GamepadFaceButtonsPressTheRemoteButtons()
    {
        var world = NewWorld();
        new ScriptedInput(world, Dt).Press(GamepadButton.Y).Frames();
        Assert.True(world.Input.GetButtonDown("3Button"));
    }

    [Fact]
    public void KeyAxisRisesAtThreeUnitsPerSecondAndSnapsThroughZeroOnReversal()
    {
        var world = NewWorld();
        var script = new ScriptedInput(world, Dt);
        script.Press(KeyCode.RightArrow).Frames();
        // 3 units per second over 0.1 s gives 0.3, while the raw axis below jumps straight to 1.
        Assert.Equal(0.3f, world.Input.GetAxis("HorizontalJoystick"), 4);
        Assert.Equal(1f, world.Input.GetAxisRaw("HorizontalJoystick"));
        script.Frames();
        Assert.Equal(0.6f, world.Input.GetAxis("HorizontalJoystick"), 4);
        // The axis stood at 0.6. It is set to zero before moving the other way, giving 0 - 0.3 =
        // -0.3; without that snap it would read 0.3 and the pointer side would lag behind the key.
        script.HoldOnly(KeyCode.LeftArrow).Frames();
        Assert.Equal(-0.3f, world.Input.GetAxis("HorizontalJoystick"), 4);
        script.HoldOnly().Frames();
        // From -0.3 the released axis is back at rest within one frame and does not overshoot to
        // the other side.
        Assert.Equal(0f, world.Input.GetAxis("HorizontalJoystick"), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.9f, -0.9f)]
    public void StickAxisHasADeadZone(float stick, float expected)
    {
        var world = NewWorld();
        // 0.1 lies inside the dead zone and reads 0. Beyond it the value passes unchanged, not
        // stretched to start from zero: 0.5 stays 0.5, and -0.9 keeps its sign.
        new ScriptedInput(world, Dt).Stick(GamepadAxis.LeftY, stick).Frames();
        Assert.Equal(expected, world.Input.GetAxis("VerticalJoystick"), 4);
    }

    [Fact]
    public void PointerAxesAreThisFramesMovementTimesThePointerScale()
    {
        var world = NewWorld();
        var script = new ScriptedInput(world, Dt);
        // The first move only sets where the pointer starts; the second gives the measured
        // movement of (10, -5).
        script.MoveTo(new Vector2(100, 100)).Frames().MoveTo(new Vector2(110, 95)).Frames();
        var scale = world.Input.Map.PointerScale;
        Assert.Equal(10 * scale, world.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-5 * scale, world.Input.GetAxis("Mouse Y"), 4);
        script.Frames();
        // The axis is a movement, not a position, so a frame without one reads zero.
        Assert.Equal(0f, world.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void LeftMouseButtonIsFingerZeroThroughItsPhases()
    {
        var world = NewWorld();
        var phases = new List<TouchPhase>();
        // Drag steps several frames in one call, so the phases have to be collected inside the
        // step; afterwards only the last frame could be read.
        var script = new ScriptedInput(
            frame =>
            {
                world.Step(Dt, frame);
                phases.AddRange(world.Input.Touches.Select(t => t.Phase));
            },
            Dt);

        // The repeated last point is a frame without movement, hence Stationary. Drag then steps
        // the release itself, which gives Ended, and the extra frame shows that no touch is left
        // over.
        script.Drag([new Vector2(10, 10), new Vector2(20, 10), new Vector2(20, 10)]).Frames();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
    }

    [Fact]
    public void RightDragPinchesTwoFingersSymmetricAboutThePressPoint()
    {
        var world = NewWorld();
        var script = new ScriptedInput(world, Dt);
        var press = new Vector2(400, 300);
        // Button 1 is the right one; its press point becomes the fixed centre between the two
        // fingers.
        script.MoveTo(press).PressButton(1).Frames();
        Assert.Equal(2, world.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(1).Phase);
        var startDistance = Vector2.Distance(world.Input.GetTouch(0).Position, world.Input.GetTouch(1).Position);

        script.MoveTo(press + new Vector2(60, 0)).Frames();
        var a = world.Input.GetTouch(0).Position;
        var b = world.Input.GetTouch(1).Position;
        Assert.Equal(TouchPhase.Moved, world.Input.GetTouch(1).Phase);
        Assert.Equal(press, (a + b) / 2);
        // Moving the mouse 60 to the right pushes each finger 60 outwards, so their distance grows
        // by 120 while their midpoint stays on the press point.
        Assert.Equal(startDistance + 120, Vector2.Distance(a, b), 3);

        script.MoveTo(press).ReleaseButton(1).Frames();
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(1).Phase);
    }

    [Fact]
    public void WheelMakesAShortPinchThatEndsWhenTheWheelStops()
    {
        var world = NewWorld();
        var phases = new List<TouchPhase>();
        var distances = new List<float>();
        var script = new ScriptedInput(
            frame =>
            {
                world.Step(Dt, frame);
                // Frames without both fingers are left out, so the two lists hold the pinch alone
                // and share their indexes.
                if (world.Input.TouchCount == 2)
                {
                    phases.Add(world.Input.GetTouch(1).Phase);
                    distances.Add(Vector2.Distance(world.Input.GetTouch(0).Position, world.Input.GetTouch(1).Position));
                }
            },
            Dt);

        // Wheel steps one frame and three more follow. Only three of the four show two fingers,
        // which proves that the pinch ends by itself.
        script.MoveTo(new Vector2(300, 300)).Wheel(1).Frames(3);

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended], phases);
        // One notch changes the distance by the factor WheelStep between the first and the second
        // frame of the pinch.
        Assert.Equal(MouseTouchEmulator.WheelStep, distances[1] / distances[0], 3);
    }

    [Fact]
    public void RealTouchesReplaceTheEmulationAndDriveThePointerAxes()
    {
        var world = NewWorld();
        // The held mouse button alone would also make one finger, so the count below cannot tell
        // the two apart. The axis can: the mouse stands still, and only the real touch has a
        // movement of 4.
        new ScriptedInput(world, Dt).PressButton().Touches(new Touch(0, new Vector2(5, 5), new Vector2(4, 2), TouchPhase.Moved));
        Assert.Equal(1, world.Input.TouchCount);
        Assert.Equal(4 * world.Input.Map.PointerScale, world.Input.GetAxis("Mouse X"), 4);
    }
}
