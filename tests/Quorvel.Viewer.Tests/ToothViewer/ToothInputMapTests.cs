/*
 * Checks which raw devices feed the named input axes. Arrow keys have to step the row while the
 * joystick axes stay at zero; I, J, K, L and the gamepad's left stick deflect those axes, and D
 * and W drive the rig's own. Each test builds its own headless scene, scripts the devices through
 * the harness and reads the axes back from the world after the frames have run.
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
        scene.Input.Press(KeyCode.RightArrow, KeyCode.UpArrow);
        for (var i = 0; i < 30; i++)
        {
            scene.Input.Frames();
            Assert.Equal(0f, scene.World.Input.GetAxis("HorizontalJoystick"));
            Assert.Equal(0f, scene.World.Input.GetAxis("VerticalJoystick"));
        }

        // Thirty frames of holding count as one step, so the selection goes from 0 to 1 and stays
        // there.
        Assert.Equal(1, scene.Manager.selected);
        scene.Input.Release(KeyCode.RightArrow, KeyCode.UpArrow);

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
        scene.Input.Press(key).Frames(30);
        // Thirty frames give the axis half a second to reach full deflection, read here to three
        // decimals; the raw value has to be exact.
        Assert.Equal(sign, scene.World.Input.GetAxis(axis), 3);
        Assert.Equal(sign, scene.World.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void TheGamepadsLeftStickStillDrivesTheJoystickAxes()
    {
        using var scene = new ToothHarness([]);
        scene.Input.Stick(GamepadAxis.LeftX, -0.7f).Frames();
        Assert.Equal(-0.7f, scene.World.Input.GetAxis("HorizontalJoystick"));
    }

    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1)]
    [InlineData(KeyCode.W, "Vertical", 1)]
    public void TheRigsAxesKeepTheirKeys(KeyCode key, string axis, int sign)
    {
        using var scene = new ToothHarness([]);
        scene.Input.Press(key).Frames(30);
        Assert.Equal(sign, scene.World.Input.GetAxis(axis), 3);
    }
}
