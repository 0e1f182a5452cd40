using Quorvel.Engine.Input;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// The tooth viewer's own binding of the named controls. The arrow keys step through the row and pick the
/// mode, so here they do not also drive the joystick axes: a step would otherwise deflect "HorizontalJoystick"
/// in the new tooth's first frames and hand it to the user half grown. The joystick keys are J/L and K/I.
/// </summary>
public static class ToothInputMap
{
    /// <summary>
    /// The pointer scale of the main viewer, 1.4, is tuned for turning at 12 degrees per unit; a tooth turns at
    /// 150, so the same drag turns it as far as it turns the main viewer's model with 1.4 × 12 / 150.
    /// </summary>
    public const float PointerScale = 1.4f * 12f / 150f;

    public static InputMap Create()
    {
        var map = new InputMap { PointerScale = PointerScale };
        Rebind(map, "HorizontalJoystick", KeyCode.J, KeyCode.L);
        Rebind(map, "VerticalJoystick", KeyCode.K, KeyCode.I);
        return map;
    }

    private static void Rebind(InputMap map, string axis, KeyCode negative, KeyCode positive)
    {
        var index = map.Axes.FindIndex(a => a.Name == axis);
        map.Axes[index] = map.Axes[index] with { Negative = negative, Positive = positive };
    }
}
