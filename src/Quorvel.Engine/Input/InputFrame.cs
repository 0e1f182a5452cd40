using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>
/// The raw state of the devices in one frame, as a backend (the window, or a test script) reads it.
/// Screen positions in pixels with the origin at the bottom-left corner and y up. A button that was pressed and
/// released again since the last frame is "tapped": it is not held, yet its press counts.
/// </summary>
public sealed class InputFrame
{
    public HashSet<KeyCode> KeysHeld { get; } = new();

    /// <summary>Keys pressed and released again since the last frame.</summary>
    public HashSet<KeyCode> KeysTapped { get; } = new();

    /// <summary>
    /// The key presses and releases since the last frame in the order they came, where the backend can tell it;
    /// empty where it cannot. They add up to the held and tapped keys above.
    /// </summary>
    public List<KeyEvent> KeyEvents { get; } = new();

    public HashSet<GamepadButton> GamepadButtonsHeld { get; } = new();

    public HashSet<GamepadButton> GamepadButtonsTapped { get; } = new();

    public Dictionary<GamepadAxis, float> GamepadAxes { get; } = new();

    public Vector2? PointerPosition { get; set; }

    /// <summary>Whether the mouse is over the window; a mouse outside is over nothing of it.</summary>
    public bool PointerInWindow { get; set; } = true;

    /// <summary>Mouse buttons held: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtonsHeld { get; } = new bool[3];

    /// <summary>Mouse buttons pressed and released again since the last frame, numbered as above.</summary>
    public bool[] MouseButtonsTapped { get; } = new bool[3];

    public float WheelDelta { get; set; }

    /// <summary>Touches of a real touch screen; when null, touches are emulated from the mouse.</summary>
    public List<Touch>? Touches { get; set; }

    /// <summary>Named axes forced to a value this frame (scripted input).</summary>
    public Dictionary<string, float> AxisOverrides { get; } = new();

    /// <summary>Text typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    public InputFrame WithKeys(params KeyCode[] keys)
    {
        KeysHeld.UnionWith(keys);
        return this;
    }
}
