using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Core;

/// <summary>The keys that answer a message or close a screen from the keyboard: Enter (either one) and Escape.</summary>
public static class ClosingKeys
{
    public static bool Pressed(InputSystem input) =>
        input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape);
}
