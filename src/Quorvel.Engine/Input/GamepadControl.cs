namespace Quorvel.Engine.Input;

/// <summary>Buttons of a standard gamepad layout (face buttons by position: A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Back,
}

/// <summary>Stick axes of a standard gamepad, each from -1 to 1, up positive.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}
