using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Loop;
using Quorvel.Engine.Scene;

namespace Quorvel.Testing;

/// <summary>
/// Scripted devices for headless tests, as a person's hands leave them: keys, gamepad buttons and mouse buttons held
/// or let go, the pointer somewhere, fingers on the screen, sticks and named axes pushed. Setting a state runs no
/// frame; <see cref="Frames"/> runs frames with what is held, and the gestures (tap, hold, click, drag, pinch, typing,
/// the wheel) run the frames they take, ending with the frame that sees their end. Every method returns the script,
/// so a step reads as one line: <c>input.Press(KeyCode.Alpha1).Frames(30)</c>.
/// </summary>
public sealed class ScriptedInput
{
    private readonly Action<InputFrame> step;
    private readonly HashSet<KeyCode> keys = new();
    private readonly HashSet<GamepadButton> gamepadButtons = new();
    private readonly bool[] mouseButtons = new bool[3];
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<GamepadAxis, float> sticks = new();

    /// <summary>Fingers on the screen by id, where they are now and where the last frame saw them (null: not yet).</summary>
    private readonly SortedDictionary<int, (Vector2 At, Vector2? Seen)> fingers = new();
    private readonly HashSet<int> liftedFingers = new();
    private Vector2? pointer;
    private bool pointerInWindow = true;

    /// <param name="step">Runs one frame of the world with the given raw input.</param>
    /// <param name="frameTime">The frame time <paramref name="step"/> runs at, which turns held times into frames.</param>
    public ScriptedInput(Action<InputFrame> step, float frameTime)
    {
        this.step = step;
        FrameTime = frameTime;
    }

    /// <summary>Steps <paramref name="world"/> itself, each frame <paramref name="frameTime"/> long.</summary>
    public ScriptedInput(World world, float frameTime)
        : this(frame => world.Step(frameTime, frame), frameTime)
    {
    }

    /// <summary>
    /// Each frame one tick of <paramref name="loop"/>, its input handed to <paramref name="host"/>; a loop that measures
    /// its frames holds for the display's period a frame.
    /// </summary>
    public ScriptedInput(FrameLoop loop, HeadlessFrameHost host)
        : this(
            frame =>
            {
                host.NextInput = frame;
                loop.Tick();
            },
            loop.FixedFrameTime ?? (float)host.DisplayPeriod)
    {
    }

    public float FrameTime { get; }

    /// <summary>Where the pointer is; null until a test moves it (the world then keeps its own).</summary>
    public Vector2? Pointer => pointer;

    /// <summary>How many frames of <see cref="FrameTime"/> make <paramref name="seconds"/>, rounded to the nearest.</summary>
    public int FramesIn(float seconds) => (int)MathF.Round(seconds / FrameTime);

    /// <summary>Runs <paramref name="count"/> frames with what is held now.</summary>
    public ScriptedInput Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            step(NewFrame());
        }

        return this;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> with what is held now.</summary>
    public ScriptedInput FramesFor(float seconds) => Frames(FramesIn(seconds));

    /// <summary>Keys held from the next frame on, with those already held.</summary>
    public ScriptedInput Press(params KeyCode[] pressed) => Holding(keys, pressed, true);

    public ScriptedInput Release(params KeyCode[] released) => Holding(keys, released, false);

    /// <summary>Exactly these keys held from the next frame, every other key released.</summary>
    public ScriptedInput HoldOnly(params KeyCode[] held)
    {
        keys.Clear();
        return Press(held);
    }

    /// <summary>Keys pressed and released again between two frames: one frame, which sees them only as tapped.</summary>
    public ScriptedInput Tap(params KeyCode[] tapped) => OneFrame(frame => frame.KeysTapped.UnionWith(tapped));

    /// <summary>
    /// Key presses and releases that reach the window between two frames in this order, from a window that reports
    /// their order: one frame, which sees what they leave held, the keys pressed and released again as tapped, and
    /// the order. Keys they leave down stay held.
    /// </summary>
    public ScriptedInput KeysInOrder(params KeyEvent[] events)
    {
        var pressed = new HashSet<KeyCode>();
        var tapped = new HashSet<KeyCode>();
        foreach (var (key, down) in events)
        {
            if (down)
            {
                keys.Add(key);
                pressed.Add(key);
            }
            else if (keys.Remove(key) && pressed.Contains(key))
            {
                tapped.Add(key);
            }
        }

        return OneFrame(frame =>
        {
            frame.KeysTapped.UnionWith(tapped);
            frame.KeyEvents.AddRange(events);
        });
    }

    /// <summary>Keys held through <paramref name="frames"/> frames, then released in one more.</summary>
    public ScriptedInput Hold(int frames, params KeyCode[] held) => Press(held).Frames(frames).Release(held).Frames();

    /// <summary>Keys held for <paramref name="seconds"/>, then released in one more frame.</summary>
    public ScriptedInput HoldFor(float seconds, params KeyCode[] held) => Hold(FramesIn(seconds), held);

    public ScriptedInput Press(params GamepadButton[] pressed) => Holding(gamepadButtons, pressed, true);

    public ScriptedInput Release(params GamepadButton[] released) => Holding(gamepadButtons, released, false);

    /// <summary>Gamepad buttons pressed and released again between two frames: one frame.</summary>
    public ScriptedInput Tap(params GamepadButton[] tapped) => OneFrame(frame => frame.GamepadButtonsTapped.UnionWith(tapped));

    /// <summary>A gamepad stick pushed to <paramref name="value"/> (-1 to 1, up positive) until pushed elsewhere.</summary>
    public ScriptedInput Stick(GamepadAxis axis, float value)
    {
        sticks[axis] = value;
        return this;
    }

    /// <summary>A named axis forced to <paramref name="value"/> from the next frame until <see cref="FreeAxis"/>.</summary>
    public ScriptedInput Axis(string name, float value)
    {
        axes[name] = value;
        return this;
    }

    /// <summary>The named axis follows its keys and stick again.</summary>
    public ScriptedInput FreeAxis(string name)
    {
        axes.Remove(name);
        return this;
    }

    /// <summary>The remote's joystick forced to these values (see <see cref="Axis"/>).</summary>
    public ScriptedInput Joystick(float horizontal, float vertical) =>
        Axis("HorizontalJoystick", horizontal).Axis("VerticalJoystick", vertical);

    /// <summary>The joystick's axes follow their keys and stick again.</summary>
    public ScriptedInput FreeJoystick() => FreeAxis("HorizontalJoystick").FreeAxis("VerticalJoystick");

    /// <summary>The mouse pointer at <paramref name="at"/> (screen pixels, origin bottom-left) from the next frame.</summary>
    public ScriptedInput MoveTo(Vector2 at)
    {
        pointer = at;
        pointerInWindow = true;
        return this;
    }

    /// <summary>The mouse leaves the window, last seen at <paramref name="at"/>.</summary>
    public ScriptedInput MoveOut(Vector2 at)
    {
        pointer = at;
        pointerInWindow = false;
        return this;
    }

    /// <summary>A mouse button (0 left, 1 right, 2 middle) held from the next frame.</summary>
    public ScriptedInput PressButton(int button = 0)
    {
        mouseButtons[button] = true;
        return this;
    }

    public ScriptedInput ReleaseButton(int button = 0)
    {
        mouseButtons[button] = false;
        return this;
    }

    /// <summary>A mouse button pressed and released again between two frames: one frame.</summary>
    public ScriptedInput TapButton(int button = 0) => OneFrame(frame => frame.MouseButtonsTapped[button] = true);

    /// <summary>Pressed at <paramref name="at"/> in one frame and released there in the next.</summary>
    public ScriptedInput Click(Vector2 at, int button = 0) =>
        MoveTo(at).PressButton(button).Frames().ReleaseButton(button).Frames();

    /// <summary>As a hand clicks: the pointer arrives at <paramref name="at"/> in one frame, then presses and releases there.</summary>
    public ScriptedInput PointAndClick(Vector2 at, int button = 0) => MoveTo(at).Frames().Click(at, button);

    /// <summary>
    /// Pressed at the first point, held through a frame at each of the others and released at the last in one more
    /// frame.
    /// </summary>
    public ScriptedInput Drag(IReadOnlyList<Vector2> path, int button = 0)
    {
        MoveTo(path[0]).PressButton(button).Frames();
        foreach (var at in path.Skip(1))
        {
            MoveTo(at).Frames();
        }

        return ReleaseButton(button).Frames();
    }

    /// <summary>Pressed at <paramref name="from"/>, moved to <paramref name="to"/> in <paramref name="moves"/> equal frames, released there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int moves, int button = 0) =>
        MoveTo(from).PressButton(button).Frames().Glide(to, moves).ReleaseButton(button).Frames();

    /// <summary>The pointer moved from where it is to <paramref name="to"/> in <paramref name="moves"/> equal frames, buttons as they are.</summary>
    public ScriptedInput Glide(Vector2 to, int moves)
    {
        var from = pointer ?? throw new InvalidOperationException("The pointer glides from where the script put it.");
        for (var i = 1; i <= moves; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / moves)).Frames();
        }

        return this;
    }

    /// <summary>The wheel turned by <paramref name="notches"/> (negative: towards the user) in one frame.</summary>
    public ScriptedInput Wheel(float notches) => OneFrame(frame => frame.WheelDelta = notches);

    /// <summary>Text typed in one frame, with whatever keys are held.</summary>
    public ScriptedInput Type(string text) => OneFrame(frame => frame.TypedText = text);

    /// <summary>A finger put on a touch screen at <paramref name="at"/>: it begins in the next frame.</summary>
    public ScriptedInput TouchDown(int finger, Vector2 at)
    {
        fingers[finger] = (at, null);
        return this;
    }

    /// <summary>A finger on the screen moved to <paramref name="to"/> by the next frame.</summary>
    public ScriptedInput TouchMove(int finger, Vector2 to)
    {
        fingers[finger] = (to, fingers[finger].Seen);
        return this;
    }

    /// <summary>A finger lifted: the next frame sees it end where it was.</summary>
    public ScriptedInput TouchUp(int finger)
    {
        liftedFingers.Add(finger);
        return this;
    }

    /// <summary>One finger put down at <paramref name="from"/>, moved to <paramref name="to"/> in <paramref name="moves"/> equal frames, lifted there.</summary>
    public ScriptedInput Swipe(Vector2 from, Vector2 to, int moves, int finger = 0) =>
        TouchDown(finger, from).Frames().Slide(finger, to, moves).TouchUp(finger).Frames();

    /// <summary>A finger on the screen moved to <paramref name="to"/> in <paramref name="moves"/> equal frames, not lifted.</summary>
    public ScriptedInput Slide(int finger, Vector2 to, int moves)
    {
        var from = fingers[finger].At;
        for (var i = 1; i <= moves; i++)
        {
            TouchMove(finger, Vector2.Lerp(from, to, (float)i / moves)).Frames();
        }

        return this;
    }

    /// <summary>
    /// Two fingers level with each other about <paramref name="centre"/>, put down <paramref name="from"/> pixels apart,
    /// moved to <paramref name="to"/> apart in <paramref name="moves"/> equal frames and lifted.
    /// </summary>
    public ScriptedInput Pinch(Vector2 centre, float from, float to, int moves)
    {
        Spread(centre, from).Frames();
        for (var i = 1; i <= moves; i++)
        {
            Spread(centre, from + ((to - from) * i / moves)).Frames();
        }

        return TouchUp(0).TouchUp(1).Frames();
    }

    /// <summary>
    /// Fingers 0 and 1 level with each other about <paramref name="centre"/>, <paramref name="distance"/> pixels apart
    /// by the next frame: put down where they are not on the screen, moved where they are.
    /// </summary>
    public ScriptedInput Spread(Vector2 centre, float distance)
    {
        var half = new Vector2(distance / 2, 0);
        return Place(0, centre - half).Place(1, centre + half);
    }

    /// <summary>
    /// One frame with exactly these touches, for what no hand makes on its own (a phase that contradicts the
    /// movement, a cancelled touch). It stands for every finger: those put down with <see cref="TouchDown"/> are
    /// gone after it.
    /// </summary>
    public ScriptedInput Touches(params Touch[] touches)
    {
        fingers.Clear();
        liftedFingers.Clear();
        return OneFrame(frame => frame.Touches = [.. touches]);
    }

    private ScriptedInput Holding<T>(HashSet<T> held, T[] buttons, bool down)
    {
        if (down)
        {
            held.UnionWith(buttons);
        }
        else
        {
            held.ExceptWith(buttons);
        }

        return this;
    }

    private ScriptedInput Place(int finger, Vector2 at) => fingers.ContainsKey(finger) ? TouchMove(finger, at) : TouchDown(finger, at);

    private InputFrame NewFrame()
    {
        var frame = new InputFrame { PointerPosition = pointer, PointerInWindow = pointerInWindow };
        frame.KeysHeld.UnionWith(keys);
        frame.GamepadButtonsHeld.UnionWith(gamepadButtons);
        mouseButtons.CopyTo(frame.MouseButtonsHeld, 0);
        foreach (var (axis, value) in sticks)
        {
            frame.GamepadAxes[axis] = value;
        }

        foreach (var (name, value) in axes)
        {
            frame.AxisOverrides[name] = value;
        }

        frame.Touches = fingers.Count > 0 ? FingerTouches() : null;
        return frame;
    }

    /// <summary>This frame's touches: each finger begun, moved by its delta, still, or ended (then forgotten).</summary>
    private List<Touch> FingerTouches()
    {
        var touches = new List<Touch>();
        foreach (var (id, (at, seen)) in fingers.ToList())
        {
            var delta = seen is { } before ? at - before : Vector2.Zero;
            var phase = liftedFingers.Contains(id) ? TouchPhase.Ended
                : seen is null ? TouchPhase.Began
                : delta == Vector2.Zero ? TouchPhase.Stationary
                : TouchPhase.Moved;
            touches.Add(new Touch(id, at, delta, phase));
            fingers[id] = (at, at);
        }

        foreach (var id in liftedFingers)
        {
            fingers.Remove(id);
        }

        liftedFingers.Clear();
        return touches;
    }

    /// <summary>One frame of what is held, with something that lasts only that frame.</summary>
    private ScriptedInput OneFrame(Action<InputFrame> only)
    {
        var frame = NewFrame();
        only(frame);
        step(frame);
        return this;
    }
}
