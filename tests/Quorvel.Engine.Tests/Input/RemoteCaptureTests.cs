/*
 * Checks that an owner can take the remote's buttons and stick for itself. While captured, the
 * plain queries on world.Input read at rest and the real state is found under Input.Remote; other
 * keys stay readable for everyone. The capture is tied to an owner object, passed to CaptureRemote
 * and again to ReleaseRemote.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Input;

public class RemoteCaptureTests
{
    private const float Dt = 1f / 64f;

    [Fact]
    public void CapturedRemoteReadsAtRestForEveryoneButItsOwner()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var owner = new object();
        world.Input.CaptureRemote(owner);
        // The digit and the forced axis belong to the remote and must be hidden. The arrow and D
        // do not: one is read as a plain key, the other through the "Horizontal" axis.
        new ScriptedInput(world, Dt).Press(KeyCode.Alpha2, KeyCode.DownArrow, KeyCode.D).Axis("VerticalJoystick", -1f).Frames();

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
        var input = new ScriptedInput(world, Dt);
        world.Input.CaptureRemote(owner);
        input.Press(KeyCode.Alpha2).Frames();
        // The capture ends while the key is still down. A press that began under it must not leak
        // out halfway, neither as held nor as a release.
        world.Input.ReleaseRemote(owner);

        input.Frames();
        Assert.False(world.Input.GetButton("2Button"));
        input.Release(KeyCode.Alpha2).Frames();
        Assert.False(world.Input.GetButtonUp("2Button"));

        // A press begun after that release is seen as usual.
        input.Press(KeyCode.Alpha2).Frames();
        Assert.True(world.Input.GetButtonDown("2Button"));
        input.Release(KeyCode.Alpha2).Frames();
        Assert.True(world.Input.GetButtonUp("2Button"));
    }

    [Fact]
    public void OnlyTheOwnerEndsItsCapture()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var first = new object();
        var second = new object();
        world.Input.CaptureRemote(first);
        // A later capture takes over from the earlier one, so the release by the first owner below
        // has no effect.
        world.Input.CaptureRemote(second);
        world.Input.ReleaseRemote(first);
        Assert.Same(second, world.Input.RemoteOwner);

        new ScriptedInput(world, Dt).Press(KeyCode.Alpha0).Frames();
        // The buttons are still hidden, now on behalf of the second owner.
        Assert.False(world.Input.GetButtonDown("0Button"));
        world.Input.ReleaseRemote(second);
        Assert.Null(world.Input.RemoteOwner);
    }
}
