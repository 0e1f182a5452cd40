namespace Quorvel.Engine.Input;

/// <summary>One press (or release) of a key as the window reported it.</summary>
public readonly record struct KeyEvent(KeyCode Key, bool Pressed);
