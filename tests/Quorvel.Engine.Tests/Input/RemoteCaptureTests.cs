/*
 * Checks that an owner can capture the remote, meaning its named buttons and joystick axes, and
 * hide it from ordinary reads on the input system. The owner reads the same input through
 * input.Remote, and keys and axes outside the remote stay readable by all. A capture lasts until
 * its current owner releases it, and a button still held at that moment stays hidden until its
 * release has gone by.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Input;

public class RemoteCaptureTests
{
    private const float Dt = 1f / 64f;

    private static InputFrame Held(params KeyCode[] keys) => new InputFrame().WithKeys(keys);

    [Fact]
    public void CapturedRemoteReadsAtRestForEveryoneButItsOwner()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var owner = new object();
        world.Input.CaptureRemote(owner);
        var frame = Held(KeyCode.Alpha2, KeyCode.DownArrow, KeyCode.D);
        // The override puts the axis at -1 in the first frame, so the test need not wait for a key
        // ramp.
        frame.AxisOverrides["VerticalJoystick"] = -1f;
        world.Step(Dt, frame);

        var input = world.Input;
        Assert.False(input.GetButtonDown("2Button"));
        Assert.False(input.GetButton("2Button"));
        Assert.Equal(0f, input.GetAxis("VerticalJoystick"));
        Assert.Equal(0f, input.GetAxisRaw("VerticalJoystick"));
        Assert.True(input.Remote.GetButtonDown("2Button"));
        Assert.True(input.Remote.GetButton("2Button"));
        Assert.Equal(-1f, input.Remote.GetAxis("VerticalJoystick"));

        // Keys that are not the remote's stay everyone's.
        Assert.True(input.GetKey(KeyCode.DownArrow));
        Assert.True(input.GetAxis("Horizontal") > 0f);
    }

    [Fact]
    public void ButtonHeldWhenTheCaptureEndsIsHiddenUntilItsReleaseHasPassed()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var owner = new object();
        world.Input.CaptureRemote(owner);
        world.Step(Dt, Held(KeyCode.Alpha2));
        // The capture ends between two steps while the key is still down, so the next frame
        // continues a press that ordinary readers never saw.
        world.Input.ReleaseRemote(owner);

        world.Step(Dt, Held(KeyCode.Alpha2));
        Assert.False(world.Input.GetButton("2Button"));
        world.Step(Dt);
        // The release is hidden too, or a reader would get a release without its press.
        Assert.False(world.Input.GetButtonUp("2Button"));

        // A new press after that release is reported as usual.
        world.Step(Dt, Held(KeyCode.Alpha2));
        Assert.True(world.Input.GetButtonDown("2Button"));
        world.Step(Dt);
        Assert.True(world.Input.GetButtonUp("2Button"));
    }

    [Fact]
    public void OnlyTheOwnerEndsItsCapture()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var first = new object();
        var second = new object();
        world.Input.CaptureRemote(first);
        world.Input.CaptureRemote(second);
        // The second capture has replaced the first, so this call from the former owner must
        // change nothing.
        world.Input.ReleaseRemote(first);
        Assert.Same(second, world.Input.RemoteOwner);

        world.Step(Dt, Held(KeyCode.Alpha0));
        Assert.False(world.Input.GetButtonDown("0Button"));
        world.Input.ReleaseRemote(second);
        Assert.Null(world.Input.RemoteOwner);
    }
}
