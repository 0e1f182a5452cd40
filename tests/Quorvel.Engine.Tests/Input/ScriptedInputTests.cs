/*
 * Checks the test driver itself: that each gesture of ScriptedInput reaches the input model with
 * the right frames, positions and phases. Recorded builds a world and a script whose frames each
 * add one line of text to a list, so a test plays a gesture and compares the whole list. The
 * length of that list matters as much as its content, because it shows which calls step frames of
 * their own. The last test runs the script through the app's FrameLoop instead of stepping the
 * world directly.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Loop;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Input;

/// <summary>The scripted devices every headless test drives reach the input model as the gestures they name.</summary>
public class ScriptedInputTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A world stepped by the script, and a line per frame of what its input model saw.</summary>
    private static (ScriptedInput Input, List<string> Seen) Recorded(Func<InputSystem, string> look)
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        // The screen's middle is (640, 400), the centre that the pinch and the spread use.
        world.Screen.Width = 1280;
        world.Screen.Height = 800;
        var seen = new List<string>();
        var input = new ScriptedInput(
            frame =>
            {
                world.Step(Dt, frame);
                // Looked at after the step, so line n tells what the model says in frame n.
                seen.Add(look(world.Input));
            },
            Dt);
        return (input, seen);
    }

    /// <summary>
    /// Puts the three answers into one text, with the edge words around the state: a first frame
    /// reads "down held", a release "free up".
    /// </summary>
    private static string Button(InputSystem i, string name) =>
        (i.GetButtonDown(name) ? "down " : "") + (i.GetButton(name) ? "held" : "free") + (i.GetButtonUp(name) ? " up" : "");

    [Fact]
    public void AHeldKeyIsDownOnceHeldForItsFramesAndUpInTheFrameAfter()
    {
        var (input, seen) = Recorded(i => Button(i, "2Button"));
        // Hold steps four frames, three held and one for the release; the fifth comes from Frames.
        input.Hold(3, KeyCode.Alpha2).Frames();
        Assert.Equal(["down held", "held", "held", "free up", "free"], seen);
    }

    [Fact]
    public void AHoldForATimeLastsThatManyFramesOfTheFrameTime()
    {
        var pressed = 0f;
        var (input, _) = Recorded(i =>
        {
            // The length is noted in the release frame, where it can still be read. The recorded
            // text is not used, so it is empty.
            if (i.GetButtonUp("3Button"))
            {
                pressed = i.PressSeconds("3Button");
            }

            return "";
        });
        // 0.5 s at 60 frames a second is 30 held frames. HoldFor must step the release too, or the
        // noted length would stay 0.
        input.HoldFor(0.5f, KeyCode.Alpha3);
        Assert.Equal(0.5f, pressed, 3);
    }

    [Fact]
    public void ATappedKeyIsAOneFramePressThoughNoFrameSawItHeld()
    {
        var (input, seen) = Recorded(i => Button(i, "0Button"));
        // Tap steps the first frame alone; the release shows only in the next one, which Frames
        // provides.
        input.Tap(KeyCode.Alpha0).Frames();
        Assert.Equal(["down held", "free up"], seen);
    }

    [Fact]
    public void APressStaysUntilReleasedAndKeysAddUp()
    {
        var (input, seen) = Recorded(i => $"{i.GetKey(KeyCode.LeftControl)} {i.GetKey(KeyCode.O)}");
        // A press lasts over any number of frames, so Control is still down when O joins it.
        input.Press(KeyCode.LeftControl).Frames(2).Press(KeyCode.O).Frames().Release(KeyCode.LeftControl, KeyCode.O).Frames();
        Assert.Equal(["True False", "True False", "True True", "False False"], seen);
    }

    [Fact]
    public void AMouseDragPressesAtItsStartFollowsTheLineAndReleasesAtItsEnd()
    {
        var (input, seen) = Recorded(i =>
            $"{i.MousePosition.X:0} {(i.GetMouseButtonDown(0) ? "down" : i.GetMouseButtonUp(0) ? "up" : i.GetMouseButton(0) ? "held" : "free")}");
        // 300 pixels in 3 steps is 100 a frame. The press and the release get frames of their own
        // at the two ends, making five.
        input.Drag(new Vector2(100, 200), new Vector2(400, 200), 3);
        Assert.Equal(["100 down", "200 held", "300 held", "400 held", "400 up"], seen);
    }

    [Fact]
    public void ASwipeBeginsMovesByEachStepAndEnds()
    {
        var (input, seen) = Recorded(i => string.Join(" ", i.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.DeltaPosition.X:0}")));
        // 60 pixels in 2 steps gives a movement of 30 each. The frames that put the finger down
        // and lift it carry none.
        input.Swipe(new Vector2(100, 400), new Vector2(160, 400), 2, finger: 2);
        Assert.Equal(["2:Began:0", "2:Moved:30", "2:Moved:30", "2:Ended:0"], seen);
    }

    [Fact]
    public void AFingerLeftStillIsStationaryBesideOneThatMoves()
    {
        var (input, seen) = Recorded(i => string.Join(" ", i.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
        input.TouchDown(0, new Vector2(100, 100)).Frames().TouchDown(1, new Vector2(300, 100)).Frames();
        // A lifted finger is still reported for one frame, as Ended, and is gone in the next,
        // hence the empty last line.
        input.TouchMove(1, new Vector2(360, 100)).Frames().TouchUp(1).Frames().TouchUp(0).Frames().Frames();
        Assert.Equal(["0:Began", "0:Stationary 1:Began", "0:Stationary 1:Moved", "0:Stationary 1:Ended", "0:Ended", ""], seen);
    }

    [Fact]
    public void APinchSpreadsTwoLevelFingersAboutItsCentre()
    {
        var (input, seen) = Recorded(i =>
            i.TouchCount == 2
                ? $"{i.GetTouch(0).Phase} {Vector2.Distance(i.GetTouch(0).Position, i.GetTouch(1).Position):0} {(i.GetTouch(0).Position + i.GetTouch(1).Position).X / 2:0}"
                : "none");
        // The distance grows by (300 - 200) / 2 = 50 a step about an unmoved centre, and the
        // lifting frame repeats the last positions.
        input.Pinch(new Vector2(640, 400), 200, 300, 2);
        Assert.Equal(["Began 200 640", "Moved 250 640", "Moved 300 640", "Ended 300 640"], seen);
    }

    [Fact]
    public void AStickStaysWhereItIsPushedAndItsDeadZoneStillApplies()
    {
        var (input, seen) = Recorded(i => $"{i.GetAxis("HorizontalJoystick"):0.0}");
        // 0.1 is swallowed by the dead zone. 0.6 is set once and read in two frames, since a stick
        // keeps its position until it is pushed elsewhere.
        input.Stick(GamepadAxis.LeftX, 0.1f).Frames().Stick(GamepadAxis.LeftX, 0.6f).Frames(2).Stick(GamepadAxis.LeftX, 0f).Frames();
        Assert.Equal(["0.0", "0.6", "0.6", "0.0"], seen);
    }

    [Fact]
    public void AForcedAxisHoldsItsValueUntilFreed()
    {
        var (input, seen) = Recorded(i => $"{i.GetAxisRaw("VerticalJoystick"):0.0}");
        // The forced value wins over the arrow held at the same time. Once it is freed, the key,
        // which was never released, shows through as 1.
        input.Press(KeyCode.UpArrow).Joystick(0f, -0.5f).Frames(2).FreeJoystick().Frames();
        Assert.Equal(["-0.5", "-0.5", "1.0"], seen);
    }

    [Fact]
    public void TheWheelAndTypedTextLastOneFrame()
    {
        var (input, seen) = Recorded(i => $"{i.MouseScrollDelta:0} '{i.TypedText}'");
        // Wheel and Type each step a frame of their own, so neither appears in the other's line,
        // and the third frame has lost both.
        input.Wheel(-2).Type("ab").Frames();
        Assert.Equal(["-2 ''", "0 'ab'", "0 ''"], seen);
    }

    [Fact]
    public void HoldingOnlySomeKeysLetsGoOfTheOthersInTheSameFrame()
    {
        // Lists the held keys in the order of this array, not in the order they were pressed.
        var (input, seen) = Recorded(i => string.Join(" ", new[] { KeyCode.A, KeyCode.D, KeyCode.W }.Where(i.GetKey)));
        input.Press(KeyCode.A, KeyCode.D).Frames().HoldOnly(KeyCode.W).Frames().HoldOnly().Frames();
        Assert.Equal(["A D", "W", ""], seen);
    }

    [Fact]
    public void SpreadFingersArePutDownThenMovedAndStayOnTheScreen()
    {
        var (input, seen) = Recorded(i => string.Join(" ", i.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.Position.X:0}")));
        // The number is the full distance between the fingers: 100 puts them at 640 - 50 and 640 +
        // 50, and 140 at 570 and 710. Spread steps no frame, and without a new call the fingers
        // stay down and become Stationary.
        input.Spread(new Vector2(640, 400), 100).Frames().Spread(new Vector2(640, 400), 140).Frames().Frames();
        Assert.Equal(["0:Began:590 1:Began:690", "0:Moved:570 1:Moved:710", "0:Stationary:570 1:Stationary:710"], seen);
    }

    [Fact]
    public void ThroughTheAppsLoopEachFrameIsATickAndHoldsCountItsFixedFrameTime()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var host = new HeadlessFrameHost(_ => 0);
        // The fixed frame time makes each tick last 0.05 s whatever the real clock says.
        var loop = new FrameLoop(world, host, new Diagnostics.ErrorReporter(world.Log)) { FixedFrameTime = 0.05f };
        var pressed = 0f;
        world.CreateObject("Watcher").AddComponent(new ReleaseWatcher(seconds => pressed = seconds));

        // No frame time is passed here; the script takes it from the loop, so 0.5 s becomes 10
        // ticks.
        new ScriptedInput(loop, host).HoldFor(0.5f, KeyCode.Alpha2);

        Assert.Equal(0.5f, pressed, 4);
    }

    /// <summary>Notes how long "2Button" was held when it is released.</summary>
    private sealed class ReleaseWatcher(Action<float> released) : Components.Component
    {
        protected override void Update()
        {
            // Asked in the frame of the release, when the length of the finished press can still
            // be read.
            if (Input.GetButtonUp("2Button"))
            {
                released(Input.PressSeconds("2Button"));
            }
        }
    }
}
