/*
 * Checks the events and flags raised when a user turns or moves the model by touch or joystick,
 * and how the two inputs affect each other. Listeners write "start" and "end" into a journal,
 * whose order is then compared with the expected sequence. The device and mirror settings are
 * fixed when the scene is built, so a comparison between them needs separate scenes.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using static Quorvel.Viewer.Tests.Manipulation.Gestures;

namespace Quorvel.Viewer.Tests.Manipulation;

public class UserInteractionEventTests
{
    private static readonly Vector2 DragStep = new(25, 10);

    /// <summary>
    /// Call this before the gesture, since events raised earlier are not recorded. The returned
    /// list keeps growing as the scene is stepped.
    /// </summary>
    private static List<string> Journal(ManipulationScene s)
    {
        var journal = new List<string>();
        s.State.startRotatingByUser.AddListener(() => journal.Add("start"));
        s.State.endUserInteraction.AddListener(() => journal.Add("end"));
        return journal;
    }

    [Theory]
    [InlineData(true, "start end start end start end end")]
    [InlineData(false, "start start start end")]
    public void DragRaisesStartEachFrameAndTheDeviceJoystickStepEndsEachFrame(bool device, string expected)
    {
        using var s = new ManipulationScene(device: device);
        var journal = Journal(s);

        s.Step(OneFinger(TouchPhase.Began));
        s.Step(3, i => OneFinger(TouchPhase.Moved, DragStep * (i + 1), DragStep));
        s.Step(OneFinger(TouchPhase.Ended, DragStep * 3));
        // Idle frames after the release show that no further event follows the last end.
        s.Step(3);

        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Fact]
    public void CancelledTouchRaisesNothingAndKeepsTheJoystickAtZeroUntilATouchEnds()
    {
        using var s = new ManipulationScene(device: true);
        var journal = Journal(s);
        s.Step(OneFinger(TouchPhase.Began));
        s.Step(OneFinger(TouchPhase.Canceled));
        var rotation = s.Spawn.Rotation;

        // The cancelled touch leaves touchByUser set, and full joystick tilt turns nothing while
        // it is.
        s.Step(10, _ => Joystick(1f, 0f));
        Assert.True(s.State.touchByUser);
        Assert.Equal(0f, s.YawSince(rotation), 4);
        Assert.Empty(journal);

        // A touch that begins and ends normally clears the flag, after which the joystick works
        // again.
        s.Step(OneFinger(TouchPhase.Began));
        s.Step(OneFinger(TouchPhase.Ended));
        s.Step(5, _ => Joystick(1f, 0f));
        Assert.False(s.State.touchByUser);
        // Full tilt turns 12 degrees a second, so five frames of 1/60 second give -1 degree.
        Assert.Equal(-5f * 12f / 60f, s.YawSince(rotation), 3);
    }

    [Fact]
    public void StillTouchDuringAJoystickTurnEndsTheTurnOnce()
    {
        using var s = new ManipulationScene(device: true);
        var journal = Journal(s);
        s.Step(5, _ => Joystick(1f, 0f));
        Assert.True(s.State.moveByUser);

        // The joystick stays fully tilted under the finger, so the turn is stopped by the touch
        // and not by a released stick.
        var stillFinger = Joystick(1f, 0f);
        stillFinger.Touches = [Finger(0, ScreenCentre, TouchPhase.Began)];
        s.Step(stillFinger);
        var rotation = s.Spawn.Rotation;
        s.Step(5, _ =>
        {
            var frame = Joystick(1f, 0f);
            frame.Touches = [Finger(0, ScreenCentre, TouchPhase.Stationary)];
            return frame;
        });

        // Six frames with the finger down yield a single end, so the event is not repeated while
        // the finger rests.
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

        // Without this check, a gesture that did nothing would pass the comparison below, since
        // minus zero equals zero.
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
            s.Step(OneFinger(TouchPhase.Began));
            s.Step(turn ? 3 : 1, i => OneFinger(TouchPhase.Moved, right * (i + 1), right));
        }
        else
        {
            s.Step(3, _ => Joystick(1f, 0f));
        }

        return turn ? s.YawSince(rotation) : s.Spawn.Position.Z - z;
    }
}
