/*
 * Checks the events and flags that touch and joystick input raise on the shared object state, and
 * how mirroring changes the direction of a gesture. Journal subscribes to the start and end events
 * and returns a list that keeps filling as input is played, so it must be attached before the
 * input under test. Measure instead plays one named gesture in a fresh scene and returns a signed
 * amount, which lets a plain and a mirrored run be compared.
 */
using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Tests.Manipulation;

public class UserInteractionEventTests
{
    private static readonly Vector2 DragStep = new(25, 10);

    private static List<string> Journal(ManipulationScene s)
    {
        var journal = new List<string>();
        s.State.startRotatingByUser.AddListener(() => journal.Add("start"));
        s.State.endUserInteraction.AddListener(() => journal.Add("end"));
        return journal;
    }

    /// <summary>
    /// Three drag frames raise three starts, and lifting the finger raises the last end. With the
    /// device flag, an end also follows each start. The three idle steps afterwards must add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "start end start end start end end")]
    [InlineData(false, "start start start end")]
    public void DragRaisesStartEachFrameAndTheDeviceJoystickStepEndsEachFrame(bool device, string expected)
    {
        using var s = new ManipulationScene(device: device);
        var journal = Journal(s);

        s.Input.Swipe(s.Centre, s.Centre + DragStep * 3, 3);
        s.Step(3);

        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Fact]
    public void CancelledTouchRaisesNothingAndKeepsTheJoystickAtZeroUntilATouchEnds()
    {
        using var s = new ManipulationScene(device: true);
        var journal = Journal(s);
        s.Input.TouchDown(0, s.Centre).Frames().Touches(new Touch(0, s.Centre, Vector2.Zero, TouchPhase.Canceled));
        var rotation = s.Spawn.Rotation;

        s.Input.Joystick(1f, 0f).Frames(10).FreeJoystick();
        // The cancelled touch leaves touchByUser set, and while it is set the held joystick turns
        // nothing for ten frames.
        Assert.True(s.State.touchByUser);
        Assert.Equal(0f, s.YawSince(rotation), 4);
        Assert.Empty(journal);

        s.Input.TouchDown(0, s.Centre).Frames().TouchUp(0).Frames();
        s.Input.Joystick(1f, 0f).Frames(5);
        Assert.False(s.State.touchByUser);
        // Five frames at 12 degrees per second make one degree. The rotation noted earlier still
        // serves as the start, since nothing has turned since.
        Assert.Equal(-5f * 12f / 60f, s.YawSince(rotation), 3);
    }

    [Fact]
    public void StillTouchDuringAJoystickTurnEndsTheTurnOnce()
    {
        using var s = new ManipulationScene(device: true);
        var journal = Journal(s);
        s.Input.Joystick(1f, 0f).Frames(5);
        Assert.True(s.State.moveByUser);

        s.Input.TouchDown(0, s.Centre).Frames();
        // Read after the touch's first frame; the joystick is still held during the next five, yet
        // must not turn the model.
        var rotation = s.Spawn.Rotation;
        s.Input.Frames(5);

        // The joystick turn itself adds no start, and the resting finger must not repeat the end.
        Assert.Equal(["end"], journal);
        Assert.Equal(0f, s.YawSince(rotation), 4);
    }

    [Theory]
    [InlineData("drag turn")]
    [InlineData("joystick turn")]
    [InlineData("drag move")]
    [InlineData("joystick move")]
    public void MirrorModeReversesHorizontalTurnsAndMoves(string gesture)
    {
        var plain = Measure(gesture, mirror: false);
        var mirrored = Measure(gesture, mirror: true);

        // Without this check a gesture that does nothing would pass, since zero equals its own
        // negative.
        Assert.True(MathF.Abs(plain) > 0.01f, $"{gesture} had no effect");
        Assert.Equal(-plain, mirrored, 3);
    }

    /// <summary>
    /// The signed yaw (turns) or horizontal shift (moves) of a gesture to the right. The drag move is one frame:
    /// mirrored, the model moves away from the finger, so later frames of a drag are not symmetric.
    /// </summary>
    private static float Measure(string gesture, bool mirror)
    {
        using var s = new ManipulationScene(device: true, mirror: mirror);
        var turn = gesture.EndsWith("turn", StringComparison.Ordinal);
        s.Panel.SelectedState(turn ? 0 : 1);
        var rotation = s.Spawn.Rotation;
        var z = s.Spawn.Position.Z;
        var right = new Vector2(40, 0);
        if (gesture.StartsWith("drag", StringComparison.Ordinal))
        {
            var moves = turn ? 3 : 1;
            // Distance and frame count grow together, so the finger moves 40 px per frame in both
            // cases.
            s.Input.TouchDown(0, s.Centre).Frames().Slide(0, s.Centre + right * moves, moves);
        }
        else
        {
            s.Input.Joystick(1f, 0f).Frames(3);
        }

        return turn ? s.YawSince(rotation) : s.Spawn.Position.Z - z;
    }
}
