/*
 * Builds one fixed table of key pairs when the type is initialised and hands it out through All.
 * RaylibInputSource turns the table round to look up queued key presses, and walks it on each poll
 * to find releases and any presses the queue did not keep. A key without a pair here therefore
 * never reaches the input frame.
 */
using Quorvel.Engine.Input;
using Raylib_cs;

namespace Quorvel.Desktop.Input;

/// <summary>The raylib key behind every engine key.</summary>
public static class KeyMap
{
    private static readonly KeyValuePair<KeyCode, KeyboardKey>[] Pairs = Build();

    public static IReadOnlyList<KeyValuePair<KeyCode, KeyboardKey>> All => Pairs;

    private static KeyValuePair<KeyCode, KeyboardKey>[] Build()
    {
        // Each raylib key may appear only once: RaylibInputSource uses it as the key in
        // ToDictionary, which throws on a duplicate. A repeated engine key would instead silently
        // replace the earlier pair.
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.UpArrow] = KeyboardKey.Up,
            [KeyCode.DownArrow] = KeyboardKey.Down,
            [KeyCode.LeftArrow] = KeyboardKey.Left,
            [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
            [KeyCode.Escape] = KeyboardKey.Escape,
            [KeyCode.Backspace] = KeyboardKey.Backspace,
            [KeyCode.Tab] = KeyboardKey.Tab,
            [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.Home] = KeyboardKey.Home,
            [KeyCode.End] = KeyboardKey.End,
            [KeyCode.PageUp] = KeyboardKey.PageUp,
            [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.RightControl] = KeyboardKey.RightControl,
            [KeyCode.LeftAlt] = KeyboardKey.LeftAlt,
            [KeyCode.RightAlt] = KeyboardKey.RightAlt,
            [KeyCode.Minus] = KeyboardKey.Minus,
            [KeyCode.Equals] = KeyboardKey.Equal,
            [KeyCode.Period] = KeyboardKey.Period,
            [KeyCode.Comma] = KeyboardKey.Comma,
            [KeyCode.Slash] = KeyboardKey.Slash,
        };

        // Letters, digits and function keys run in the same order in both enums.
        for (var i = 0; i < 26; i++)
        {
            map[KeyCode.A + i] = KeyboardKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            // Keypad digits stay separate from the main row, so i = 9 adds two pairs: Alpha0 + 9
            // and Keypad0 + 9.
            map[KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }

        for (var i = 0; i < 12; i++)
        {
            // The last pass, i = 11, pairs F12; higher function keys get no pair.
            map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }

        return map.ToArray();
    }
}
