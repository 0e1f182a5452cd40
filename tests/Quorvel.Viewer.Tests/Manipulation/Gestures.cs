using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>Scripted raw input for the manipulation: touch-screen fingers, the remote's joystick and buttons.</summary>
public static class Gestures
{
    public static readonly Vector2 ScreenCentre = new(640, 400);

    public static InputFrame Touches(params Touch[] touches) => new() { Touches = [.. touches] };

    public static Touch Finger(int id, Vector2 at, TouchPhase phase, Vector2 delta = default) => new(id, at, delta, phase);

    /// <summary>One finger at the screen centre plus <paramref name="offset"/>, moved by <paramref name="delta"/> this frame.</summary>
    public static InputFrame OneFinger(TouchPhase phase, Vector2 offset = default, Vector2 delta = default) =>
        Touches(Finger(0, ScreenCentre + offset, phase, delta));

    /// <summary>Two fingers level with each other about the screen centre, <paramref name="distance"/> pixels apart.</summary>
    public static InputFrame TwoFingers(float distance, TouchPhase second, TouchPhase first = TouchPhase.Stationary) =>
        Touches(
            Finger(0, ScreenCentre - new Vector2(distance / 2, 0), first),
            Finger(1, ScreenCentre + new Vector2(distance / 2, 0), second));

    public static InputFrame Joystick(float horizontal, float vertical, params KeyCode[] keys)
    {
        var frame = new InputFrame().WithKeys(keys);
        frame.AxisOverrides["HorizontalJoystick"] = horizontal;
        frame.AxisOverrides["VerticalJoystick"] = vertical;
        return frame;
    }

    public static InputFrame Keys(params KeyCode[] keys) => new InputFrame().WithKeys(keys);
}
