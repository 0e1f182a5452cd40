using System.Numerics;
using System.Text;
using Quorvel.Engine.Input;
using Raylib_cs;

namespace Quorvel.Desktop.Input;

/// <summary>Reads the window's keyboard, mouse, first gamepad, typed text and touch screen once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;

    private readonly TouchTracker touchTracker = new();

    public InputFrame Poll()
    {
        var frame = new InputFrame();
        foreach (var (key, raylibKey) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                frame.KeysHeld.Add(key);
            }
        }

        frame.PointerPosition = ToEngineScreen(Raylib.GetMousePosition());
        frame.MouseButtonsHeld[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtonsHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtonsHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.WheelDelta = Raylib.GetMouseWheelMove();
        frame.TypedText = ReadTypedText();
        ReadGamepad(frame);
        frame.Touches = touchTracker.Update(ReadTouchPoints());
        return frame;
    }

    /// <summary>Window points (top-left origin, y down, in screen units) to render pixels with the origin at the bottom-left.</summary>
    private static Vector2 ToEngineScreen(Vector2 window)
    {
        var scaleX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        return new Vector2(window.X * scaleX, Raylib.GetRenderHeight() - window.Y * scaleY);
    }

    private static string ReadTypedText()
    {
        var text = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                text.Append(char.ConvertFromUtf32(c));
            }
        }

        return text.ToString();
    }

    private static void ReadGamepad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(Gamepad))
        {
            return;
        }

        foreach (var (button, raylibButton) in GamepadMap.Buttons)
        {
            if (Raylib.IsGamepadButtonDown(Gamepad, raylibButton))
            {
                frame.GamepadButtonsHeld.Add(button);
            }
        }

        foreach (var (axis, raylibAxis, sign) in GamepadMap.Axes)
        {
            frame.GamepadAxes[axis] = sign * Raylib.GetGamepadAxisMovement(Gamepad, raylibAxis);
        }
    }

    private static List<(int, Vector2)> ReadTouchPoints()
    {
        var count = Raylib.GetTouchPointCount();
        var points = new List<(int, Vector2)>(count);
        for (var i = 0; i < count; i++)
        {
            points.Add((Raylib.GetTouchPointId(i), ToEngineScreen(Raylib.GetTouchPosition(i))));
        }

        return points;
    }
}
