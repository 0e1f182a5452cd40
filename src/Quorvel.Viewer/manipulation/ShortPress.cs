using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The panels' reading of the remote's buttons: a release counts as a short press only while the hold counter of
/// that button is under half a second; longer holds belong to the instructions and close controls. The press's own
/// length must be as short: a hold is never also a short press, even while no control counts it (the instructions
/// button is gone once a model is placed) or for a button that has no counter.
/// </summary>
public static class ShortPress
{
    public const float Seconds = 0.5f;

    /// <summary>Whether the button was released this frame after a short press, judged by its hold counter.</summary>
    public static bool Released(InputSystem input, string button, float heldSeconds = 0f) =>
        input.GetButtonUp(button) && heldSeconds < Seconds && input.PressSeconds(button) < Seconds;
}
