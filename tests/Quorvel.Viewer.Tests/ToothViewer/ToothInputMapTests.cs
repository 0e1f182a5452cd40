/*
 * Checks which physical inputs drive which virtual axes in the tooth scene, so that the arrows,
 * the joystick keys, the gamepad stick and the rig's keys do not disturb each other. Input passes
 * through the harness into the world, and the axes are read back from there after the frame.
 */
using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class ToothInputMapTests
{
    [Fact]
    public void AnArrowKeyStepsTheRowAndLeavesTheJoystickAxesAtRest()
    {
        using var scene = new ToothHarness();
        scene.Settle();
        for (var i = 0; i < 30; i++)
        {
            // The keys stay down for all 30 frames, yet the row moves by one tooth only: a step
            // belongs to the press, not to the holding.
            scene.Step(new InputFrame().WithKeys(KeyCode.RightArrow, KeyCode.UpArrow));
            Assert.Equal(0f, scene.World.Input.GetAxis("HorizontalJoystick"));
            Assert.Equal(0f, scene.World.Input.GetAxis("VerticalJoystick"));
        }

        Assert.Equal(1, scene.Manager.selected);

        // The new tooth was not handed to the user: it grows to its centred size.
        Assert.False(scene.Tooth(1).stopScaling);
        scene.Settle();
        Assert.Equal(2f, scene.TeethTransform(1).LocalScale.X, 3);
    }

    [Theory]
    [InlineData(KeyCode.L, "HorizontalJoystick", 1)]
    [InlineData(KeyCode.J, "HorizontalJoystick", -1)]
    [InlineData(KeyCode.I, "VerticalJoystick", 1)]
    [InlineData(KeyCode.K, "VerticalJoystick", -1)]
    public void TheJoystickKeysDeflectTheJoystickAxes(KeyCode key, string axis, int sign)
    {
        using var scene = new ToothHarness([]);
        // The smoothed axis takes several frames to reach its end, hence the 30 frames and the
        // rounding; the raw value is exact.
        scene.Step(30, _ => new InputFrame().WithKeys(key));
        Assert.Equal(sign, scene.World.Input.GetAxis(axis), 3);
        Assert.Equal(sign, scene.World.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void TheGamepadsLeftStickStillDrivesTheJoystickAxes()
    {
        using var scene = new ToothHarness([]);
        var frame = new InputFrame();
        frame.GamepadAxes[GamepadAxis.LeftX] = -0.7f;
        scene.Step(frame);
        // The stick's value arrives in full, sign included, after a single frame.
        Assert.Equal(-0.7f, scene.World.Input.GetAxis("HorizontalJoystick"));
    }

    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1)]
    [InlineData(KeyCode.W, "Vertical", 1)]
    public void TheRigsAxesKeepTheirKeys(KeyCode key, string axis, int sign)
    {
        using var scene = new ToothHarness([]);
        scene.Step(30, _ => new InputFrame().WithKeys(key));
        Assert.Equal(sign, scene.World.Input.GetAxis(axis), 3);
    }
}
