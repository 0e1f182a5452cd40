using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Input;

/// <summary>
/// What components ask about input: named axes (smoothed and raw), named buttons (went down, held, released this
/// frame), keys, mouse buttons, the pointer and touches. Fed once per frame with the raw device state.
/// </summary>
public sealed class InputSystem
{
    private readonly MouseTouchEmulator emulator = new();
    private readonly Dictionary<string, float> smoothedKeyAxes = new();
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<string, float> rawAxes = new();
    private readonly HashSet<string> buttonsHeld = new();
    private readonly HashSet<string> buttonsDown = new();
    private readonly HashSet<string> buttonsUp = new();
    private readonly HashSet<string> swallowed = new();
    private readonly Dictionary<string, float> pressSeconds = new();
    private readonly PressTracker<KeyCode> keys = new();
    private readonly HashSet<KeyCode> keysDownAtPoll = new();
    private KeyEvent[] keyEvents = [];
    private readonly PressTracker<int> mouseButtons = new();
    private readonly PressTracker<GamepadButton> gamepadButtons = new();
    private Vector2? lastPointer;
    private List<Touch> touches = new();

    public InputMap Map { get; set; } = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public bool MouseInWindow { get; private set; } = true;

    public float MouseScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    /// <summary>
    /// The text field that has the keyboard, if any. While one has it, keys feed neither the named buttons nor the
    /// named axes (from the next frame), so typing a digit or moving the caret does not also work the remote.
    /// </summary>
    public object? TextFocus { get; set; }

    public int TouchCount => touches.Count;

    public IReadOnlyList<Touch> Touches => touches;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Who has the remote to itself, if anyone (see <see cref="CaptureRemote"/>).</summary>
    public object? RemoteOwner { get; private set; }

    /// <summary>The remote's axes and buttons as they are, for the owner of a capture.</summary>
    public RemoteInput Remote => new(this);

    public float GetAxis(string name) => Gated(name) ? 0f : AxisValue(name);

    public float GetAxisRaw(string name) => Gated(name) ? 0f : RawAxisValue(name);

    public bool GetButton(string name) => !Gated(name) && ButtonHeld(name);

    public bool GetButtonDown(string name) => !Gated(name) && ButtonWentDown(name);

    public bool GetButtonUp(string name) => !Gated(name) && ButtonWentUp(name);

    /// <summary>
    /// How long the named button has been held in its current press, frame times added from the frame it went down;
    /// in the frame of its release, the length of the press just ended. 0 for a button never pressed.
    /// </summary>
    public float PressSeconds(string name) => pressSeconds.TryGetValue(name, out var s) ? s : 0f;

    /// <summary>
    /// Gives the remote (its joystick axes and its buttons) to one owner, which reads it through <see cref="Remote"/>;
    /// everyone else reads it at rest until the owner lets go. A later capture takes it over.
    /// </summary>
    public void CaptureRemote(object owner) => RemoteOwner = owner;

    /// <summary>
    /// Ends <paramref name="owner"/>'s capture. Buttons still held stay hidden until they are released, so a press
    /// that the owner acted on never reaches anyone else as a release.
    /// </summary>
    public void ReleaseRemote(object owner)
    {
        if (RemoteOwner != owner)
        {
            return;
        }

        RemoteOwner = null;
        swallowed.UnionWith(buttonsHeld);
    }

    internal float AxisValue(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    internal float RawAxisValue(string name) => rawAxes.TryGetValue(name, out var v) ? v : 0f;

    internal bool ButtonHeld(string name) => buttonsHeld.Contains(name);

    internal bool ButtonWentDown(string name) => buttonsDown.Contains(name);

    internal bool ButtonWentUp(string name) => buttonsUp.Contains(name);

    private bool Gated(string name) =>
        (RemoteOwner is not null && Map.IsRemote(name)) || swallowed.Contains(name);

    /// <summary>A key, a mouse button or a finger is down: holds are timed by frames, not by events.</summary>
    public bool AnythingHeld => keys.Held.Count > 0 || mouseButtons.Held.Count > 0 || touches.Count > 0;

    public bool GetKey(KeyCode key) => keys.Held.Contains(key);

    public bool GetKeyDown(KeyCode key) => keys.Down.Contains(key);

    public bool GetKeyUp(KeyCode key) => keys.Up.Contains(key);

    /// <summary>
    /// Whether <paramref name="held"/> was down when <paramref name="pressed"/> went down in this frame, as the
    /// modifier of a chord. Where the frame's key events give their order, it counts only when it was released no
    /// earlier than the press. Where the backend cannot tell the order, a key held, pressed or released in this
    /// frame counts: a chord typed faster than a frame comes with its modifier released already.
    /// </summary>
    public bool HeldWhenPressed(KeyCode held, KeyCode pressed)
    {
        var press = Array.FindIndex(keyEvents, e => e.Key == pressed && e.Pressed);
        if (press < 0)
        {
            return GetKey(held) || GetKeyDown(held) || GetKeyUp(held);
        }

        // The key's state at the press is the opposite of what its next event makes it, or its state at the poll.
        var next = Array.FindIndex(keyEvents, press + 1, e => e.Key == held);
        return next >= 0 ? !keyEvents[next].Pressed : keysDownAtPoll.Contains(held);
    }

    public bool GetMouseButton(int button) => mouseButtons.Held.Contains(button);

    public bool GetMouseButtonDown(int button) => mouseButtons.Down.Contains(button);

    public bool GetMouseButtonUp(int button) => mouseButtons.Up.Contains(button);

    internal void BeginFrame(InputFrame raw, float deltaTime, ScreenInfo screen)
    {
        keys.Update(raw.KeysHeld, raw.KeysTapped);
        keysDownAtPoll.Clear();
        keysDownAtPoll.UnionWith(raw.KeysHeld);
        keyEvents = [.. raw.KeyEvents];
        mouseButtons.Update(Indices(raw.MouseButtonsHeld), Indices(raw.MouseButtonsTapped));
        gamepadButtons.Update(raw.GamepadButtonsHeld, raw.GamepadButtonsTapped);

        var pointer = raw.PointerPosition ?? lastPointer ?? new Vector2(screen.Width / 2f, screen.Height / 2f);
        MouseDelta = lastPointer is null ? Vector2.Zero : pointer - lastPointer.Value;
        lastPointer = pointer;
        MousePosition = pointer;
        MouseInWindow = raw.PointerInWindow;
        MouseScrollDelta = raw.WheelDelta;
        TypedText = raw.TypedText;

        touches = raw.Touches ?? emulator.Update(pointer, GetMouseButton(0), GetMouseButton(1), raw.WheelDelta);
        UpdateButtons(deltaTime);
        UpdateAxes(raw, deltaTime);
    }

    private static HashSet<int> Indices(bool[] flags) => Enumerable.Range(0, flags.Length).Where(i => flags[i]).ToHashSet();

    private void UpdateButtons(float deltaTime)
    {
        buttonsDown.Clear();
        buttonsUp.Clear();
        var keysFree = TextFocus is null;

        // A hidden button shows again from the frame after its release.
        swallowed.IntersectWith(buttonsHeld);
        foreach (var binding in Map.Buttons)
        {
            var held = (keysFree && binding.Keys.Any(keys.Held.Contains)) || binding.GamepadButtons.Any(gamepadButtons.Held.Contains);
            var was = buttonsHeld.Contains(binding.Name);
            if (held && !was)
            {
                buttonsDown.Add(binding.Name);
                buttonsHeld.Add(binding.Name);
                pressSeconds[binding.Name] = 0f;
            }
            else if (!held && was)
            {
                buttonsUp.Add(binding.Name);
                buttonsHeld.Remove(binding.Name);
            }

            if (held)
            {
                pressSeconds[binding.Name] = PressSeconds(binding.Name) + deltaTime;
            }
        }
    }

    private void UpdateAxes(InputFrame raw, float deltaTime)
    {
        var keysFree = TextFocus is null;
        foreach (var binding in Map.Axes)
        {
            var target = keysFree ? (GetKey(binding.Positive) ? 1f : 0f) - (GetKey(binding.Negative) ? 1f : 0f) : 0f;
            var smoothed = SmoothKeyAxis(binding.Name, target, deltaTime);
            var stick = 0f;
            if (binding.Stick is { } axis && raw.GamepadAxes.TryGetValue(axis, out var s) && MathF.Abs(s) >= Map.StickDeadZone)
            {
                stick = Math.Clamp(s, -1f, 1f);
            }

            axes[binding.Name] = MathF.Abs(stick) > MathF.Abs(smoothed) ? stick : smoothed;
            rawAxes[binding.Name] = stick != 0f ? MathF.Sign(stick) : target;
        }

        // The pointer axes follow finger 0 on a touch screen and the mouse otherwise.
        var pointerDelta = raw.Touches is { Count: > 0 } real ? real[0].DeltaPosition : MouseDelta;
        axes["Mouse X"] = rawAxes["Mouse X"] = pointerDelta.X * Map.PointerScale;
        axes["Mouse Y"] = rawAxes["Mouse Y"] = pointerDelta.Y * Map.PointerScale;

        foreach (var (name, value) in raw.AxisOverrides)
        {
            axes[name] = value;
            rawAxes[name] = value;
        }
    }

    private float SmoothKeyAxis(string name, float target, float deltaTime)
    {
        var value = smoothedKeyAxes.TryGetValue(name, out var v) ? v : 0f;
        if (target != 0f)
        {
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target))
            {
                // Reversal snaps through zero instead of gliding back.
                value = 0f;
            }

            value = MoveTowards(value, target, Map.KeySensitivity * deltaTime);
        }
        else
        {
            value = MoveTowards(value, 0f, Map.KeyGravity * deltaTime);
        }

        smoothedKeyAxes[name] = value;
        return value;
    }

    private static float MoveTowards(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.Sign(target - value) * maxStep;
}
