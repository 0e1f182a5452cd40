using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Input;

public class InputSystemTests
{
    private const float Dt = 0.1f;

    private static World NewWorld() => new(new Diagnostics.Log { WriteToConsole = false });

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void APressLastsTheFrameTimesFromItsDownFrameAndKeepsItsLengthInTheFrameOfItsRelease(int frames)
    {
        var world = NewWorld();
        var input = world.Input;
        Assert.Equal(0f, input.PressSeconds("2Button"));
        for (var i = 1; i <= frames; i++)
        {
            world.Step(Dt, new InputFrame().WithKeys(KeyCode.Alpha2));
            Assert.Equal(i * Dt, input.PressSeconds("2Button"), 5);
        }

        world.Step(Dt, new InputFrame());
        Assert.True(input.GetButtonUp("2Button"));
        Assert.Equal(frames * Dt, input.PressSeconds("2Button"), 5);

        // The next press counts from its own start.
        world.Step(Dt, new InputFrame().WithKeys(KeyCode.Alpha2));
        Assert.Equal(Dt, input.PressSeconds("2Button"), 5);
    }

    [Fact]
    public void NamedButtonGoesDownIsHeldAndIsReleasedOnce()
    {
        var world = NewWorld();
        var input = world.Input;
        world.Step(Dt, new InputFrame().WithKeys(KeyCode.Alpha1));
        Assert.True(input.GetButtonDown("1Button"));
        Assert.True(input.GetButton("1Button"));
        world.Step(Dt, new InputFrame().WithKeys(KeyCode.Keypad1));
        Assert.False(input.GetButtonDown("1Button"));
        Assert.True(input.GetButton("1Button"));
        world.Step(Dt, new InputFrame());
        Assert.True(input.GetButtonUp("1Button"));
        world.Step(Dt, new InputFrame());
        Assert.False(input.GetButtonUp("1Button"));
    }

    [Fact]
    public void GamepadFaceButtonsPressTheRemoteButtons()
    {
        var world = NewWorld();
        var frame = new InputFrame();
        frame.GamepadButtonsHeld.Add(GamepadButton.Y);
        world.Step(Dt, frame);
        Assert.True(world.Input.GetButtonDown("3Button"));
    }

    [Fact]
    public void KeyAxisRisesAtThreeUnitsPerSecondAndSnapsThroughZeroOnReversal()
    {
        var world = NewWorld();
        world.Step(Dt, new InputFrame().WithKeys(KeyCode.RightArrow));
        Assert.Equal(0.3f, world.Input.GetAxis("HorizontalJoystick"), 4);
        Assert.Equal(1f, world.Input.GetAxisRaw("HorizontalJoystick"));
        world.Step(Dt, new InputFrame().WithKeys(KeyCode.RightArrow));
        Assert.Equal(0.6f, world.Input.GetAxis("HorizontalJoystick"), 4);
        world.Step(Dt, new InputFrame().WithKeys(KeyCode.LeftArrow));
        Assert.Equal(-0.3f, world.Input.GetAxis("HorizontalJoystick"), 4);
        world.Step(Dt, new InputFrame());
        Assert.Equal(0f, world.Input.GetAxis("HorizontalJoystick"), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.9f, -0.9f)]
    public void StickAxisHasADeadZone(float stick, float expected)
    {
        var world = NewWorld();
        var frame = new InputFrame();
        frame.GamepadAxes[GamepadAxis.LeftY] = stick;
        world.Step(Dt, frame);
        Assert.Equal(expected, world.Input.GetAxis("VerticalJoystick"), 4);
    }

    [Fact]
    public void PointerAxesAreThisFramesMovementTimesThePointerScale()
    {
        var world = NewWorld();
        world.Step(Dt, new InputFrame { PointerPosition = new Vector2(100, 100) });
        world.Step(Dt, new InputFrame { PointerPosition = new Vector2(110, 95) });
        var scale = world.Input.Map.PointerScale;
        Assert.Equal(10 * scale, world.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-5 * scale, world.Input.GetAxis("Mouse Y"), 4);
        world.Step(Dt, new InputFrame { PointerPosition = new Vector2(110, 95) });
        Assert.Equal(0f, world.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void LeftMouseButtonIsFingerZeroThroughItsPhases()
    {
        var world = NewWorld();
        var phases = new List<TouchPhase>();
        void Frame(Vector2 p, bool held)
        {
            var f = new InputFrame { PointerPosition = p };
            f.MouseButtonsHeld[0] = held;
            world.Step(Dt, f);
            phases.AddRange(world.Input.Touches.Select(t => t.Phase));
        }

        Frame(new Vector2(10, 10), true);
        Frame(new Vector2(20, 10), true);
        Frame(new Vector2(20, 10), true);
        Frame(new Vector2(20, 10), false);
        Frame(new Vector2(20, 10), false);
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
    }

    [Fact]
    public void RightDragPinchesTwoFingersSymmetricAboutThePressPoint()
    {
        var world = NewWorld();
        var press = new Vector2(400, 300);
        var f = new InputFrame { PointerPosition = press };
        f.MouseButtonsHeld[1] = true;
        world.Step(Dt, f);
        Assert.Equal(2, world.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(1).Phase);
        var startDistance = Vector2.Distance(world.Input.GetTouch(0).Position, world.Input.GetTouch(1).Position);

        var drag = new InputFrame { PointerPosition = press + new Vector2(60, 0) };
        drag.MouseButtonsHeld[1] = true;
        world.Step(Dt, drag);
        var a = world.Input.GetTouch(0).Position;
        var b = world.Input.GetTouch(1).Position;
        Assert.Equal(TouchPhase.Moved, world.Input.GetTouch(1).Phase);
        Assert.Equal(press, (a + b) / 2);
        Assert.Equal(startDistance + 120, Vector2.Distance(a, b), 3);

        world.Step(Dt, new InputFrame { PointerPosition = press });
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(1).Phase);
    }

    [Fact]
    public void WheelMakesAShortPinchThatEndsWhenTheWheelStops()
    {
        var world = NewWorld();
        var phases = new List<TouchPhase>();
        var distances = new List<float>();
        foreach (var wheel in new[] { 1f, 0f, 0f, 0f })
        {
            world.Step(Dt, new InputFrame { PointerPosition = new Vector2(300, 300), WheelDelta = wheel });
            if (world.Input.TouchCount == 2)
            {
                phases.Add(world.Input.GetTouch(1).Phase);
                distances.Add(Vector2.Distance(world.Input.GetTouch(0).Position, world.Input.GetTouch(1).Position));
            }
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(MouseTouchEmulator.WheelStep, distances[1] / distances[0], 3);
    }

    [Fact]
    public void RealTouchesReplaceTheEmulationAndDriveThePointerAxes()
    {
        var world = NewWorld();
        var f = new InputFrame { Touches = [new Touch(0, new Vector2(5, 5), new Vector2(4, 2), TouchPhase.Moved)] };
        f.MouseButtonsHeld[0] = true;
        world.Step(Dt, f);
        Assert.Equal(1, world.Input.TouchCount);
        Assert.Equal(4 * world.Input.Map.PointerScale, world.Input.GetAxis("Mouse X"), 4);
    }
}
