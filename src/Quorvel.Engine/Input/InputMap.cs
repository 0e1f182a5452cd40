namespace Quorvel.Engine.Input;

/// <summary>A named axis: keys for its negative and positive ends and a gamepad stick.</summary>
public sealed record AxisBinding(string Name, KeyCode Negative, KeyCode Positive, GamepadAxis? Stick);

/// <summary>A named button: keys and gamepad buttons that press it.</summary>
public sealed record ButtonBinding(string Name, KeyCode[] Keys, GamepadButton[] GamepadButtons);

/// <summary>
/// The binding of the app's named axes and buttons to physical controls; the README shows the same table.
/// </summary>
public sealed class InputMap
{
    /// <summary>
    /// "Mouse X"/"Mouse Y" are the pointer's movement in pixels times this factor. With the turning formula
    /// (degrees = frame time × input × 12), 1.4 makes a drag across half of a 1280-pixel window turn the model
    /// about half a turn at 60 frames per second.
    /// </summary>
    public float PointerScale { get; set; } = 1.4f;

    /// <summary>Key axes move toward their target at this many units per second.</summary>
    public float KeySensitivity { get; set; } = 3f;

    /// <summary>Key axes fall back to 0 at this many units per second.</summary>
    public float KeyGravity { get; set; } = 3f;

    public float StickDeadZone { get; set; } = 0.19f;

    public List<AxisBinding> Axes { get; } =
    [
        new("HorizontalJoystick", KeyCode.LeftArrow, KeyCode.RightArrow, GamepadAxis.LeftX),
        new("VerticalJoystick", KeyCode.DownArrow, KeyCode.UpArrow, GamepadAxis.LeftY),
        new("Horizontal", KeyCode.A, KeyCode.D, GamepadAxis.RightX),
        new("Vertical", KeyCode.S, KeyCode.W, GamepadAxis.RightY),
    ];

    /// <summary>The axes of the remote's joystick; with every named button they make up the remote.</summary>
    public HashSet<string> RemoteAxes { get; } = ["HorizontalJoystick", "VerticalJoystick"];

    public List<ButtonBinding> Buttons { get; } =
    [
        new("0Button", [KeyCode.Alpha0, KeyCode.Keypad0], [GamepadButton.A]),
        new("1Button", [KeyCode.Alpha1, KeyCode.Keypad1], [GamepadButton.B]),
        new("2Button", [KeyCode.Alpha2, KeyCode.Keypad2], [GamepadButton.X]),
        new("3Button", [KeyCode.Alpha3, KeyCode.Keypad3], [GamepadButton.Y]),
    ];

    /// <summary>Whether the name is one of the remote's axes or buttons.</summary>
    public bool IsRemote(string name) => RemoteAxes.Contains(name) || Buttons.Exists(b => b.Name == name);
}
