using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Raylib_cs;

namespace Quorvel.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse, first gamepad, typed text and touch screen once per frame. Key and mouse
/// button presses come from the window's events, in order, so a press released before the frame still counts, and
/// the frame says in which order its keys went down and up; gamepads are only ever read as their state at the poll.
/// </summary>
public sealed unsafe class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;
    private const int MouseButtons = 3;
    private const int ActionPress = 1;
    private const int ActionRepeat = 2;

    // The window library calls a plain function without an instance: there is one window, and one log of its buttons.
    private static readonly PressLog<int> MouseLog = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> raylibMouseButtons;

    // The window's key events since the last poll, in order; the window library calls back on the main thread.
    private static readonly List<KeyEvent> KeyEvents = new();
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> raylibKeys;

    private static readonly Dictionary<int, KeyCode> KeysByRaylibKey = KeyMap.All.ToDictionary(p => (int)p.Value, p => p.Key);

    private readonly PressLog<KeyCode> keyLog = new();
    private readonly TouchTracker touchTracker = new();
    private readonly bool mouseHooked;
    private readonly bool keysHooked;

    /// <summary>Call with the window open: hooks its mouse buttons.</summary>
    public RaylibInputSource(Log log)
    {
        if (raylibMouseButtons is null && WindowLibrary.Load())
        {
            raylibMouseButtons = WindowLibrary.HookMouseButtons(&OnMouseButton);
        }

        if (raylibKeys is null && WindowLibrary.Load())
        {
            raylibKeys = WindowLibrary.HookKeys(&OnKey);
        }

        mouseHooked = raylibMouseButtons is not null;
        keysHooked = raylibKeys is not null;
        if (!mouseHooked)
        {
            log.Warning($"Mouse clicks shorter than a frame may be missed: {WindowLibrary.Missing}");
        }
    }

    public InputFrame Poll()
    {
        var frame = new InputFrame();
        ReadKeys(frame);
        keyLog.Take(frame.KeysHeld, frame.KeysTapped);
        ReadMouseButtons(frame);
        frame.PointerPosition = ToEngineScreen(Raylib.GetMousePosition());
        frame.PointerInWindow = Raylib.IsCursorOnScreen();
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

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        raylibMouseButtons(window, button, action, mods);
        if (button is >= 0 and < MouseButtons)
        {
            if (action == ActionPress)
            {
                MouseLog.Press(button);
            }
            else
            {
                MouseLog.Release(button);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scanCode, int action, int mods)
    {
        raylibKeys(window, key, scanCode, action, mods);
        if (action != ActionRepeat && KeysByRaylibKey.TryGetValue(key, out var engineKey))
        {
            KeyEvents.Add(new KeyEvent(engineKey, action == ActionPress));
        }
    }

    /// <summary>
    /// Presses and releases from the window's key events, in order, where they are hooked, and then the frame knows
    /// their order; otherwise presses from raylib's queue of pressed keys and releases from the keys no longer down.
    /// </summary>
    private void ReadKeys(InputFrame frame)
    {
        if (keysHooked)
        {
            foreach (var (key, pressed) in KeyEvents)
            {
                if (pressed)
                {
                    keyLog.Press(key);
                }
                else
                {
                    keyLog.Release(key);
                }
            }

            frame.KeyEvents.AddRange(KeyEvents);
            KeyEvents.Clear();
        }
        else
        {
            for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            {
                if (KeysByRaylibKey.TryGetValue(key, out var engineKey))
                {
                    keyLog.Press(engineKey);
                }
            }
        }

        foreach (var (key, raylibKey) in KeyMap.All)
        {
            var down = Raylib.IsKeyDown(raylibKey);
            if (!down && keyLog.IsDown(key))
            {
                keyLog.Release(key);
            }
            else if (down && !keyLog.IsDown(key))
            {
                // A press the queue did not keep (it holds a few per frame).
                keyLog.Press(key);
            }
        }
    }

    private void ReadMouseButtons(InputFrame frame)
    {
        if (!mouseHooked)
        {
            for (var b = 0; b < MouseButtons; b++)
            {
                var down = Raylib.IsMouseButtonDown((MouseButton)b);
                if (down && !MouseLog.IsDown(b))
                {
                    MouseLog.Press(b);
                }
                else if (!down)
                {
                    MouseLog.Release(b);
                }
            }
        }

        var held = new HashSet<int>();
        var tapped = new HashSet<int>();
        MouseLog.Take(held, tapped);
        for (var b = 0; b < MouseButtons; b++)
        {
            frame.MouseButtonsHeld[b] = held.Contains(b);
            frame.MouseButtonsTapped[b] = tapped.Contains(b);
        }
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
