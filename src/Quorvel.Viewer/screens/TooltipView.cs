using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Shows the name of the icon-only button under the resting mouse pointer after a short hover, beside the pointer,
/// and hides it as soon as the pointer moves away or a button is pressed. The mouse's only: fingers do not hover.
/// </summary>
public sealed class TooltipView : Component
{
    /// <summary>How long the pointer rests on a button before its name shows.</summary>
    public const float HoverSeconds = 0.6f;

    public RectTransform box = null!;
    public Text label = null!;

    /// <summary>Canvas units from the pointer to the box's corner, below and to the right of it.</summary>
    public Vector2 offset = new(18, -34);

    private Tooltip? over;
    private float rested;

    public string? Shown => box.GameObject.ActiveSelf ? label.Value : null;

    protected override void Update()
    {
        var pressed = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.TouchCount > 1;
        if (Input.MouseDelta != Vector2.Zero || pressed || !Input.MouseInWindow)
        {
            rested = 0f;

            // The topmost element under the pointer decides: a screen or dialog above a button hides its name.
            over = pressed || !Input.MouseInWindow ? null : UiHitTest.RaycastAll(World, Input.MousePosition).FirstOrDefault()?.GetComponentInParent<Tooltip>();
        }
        else
        {
            rested += Time.UnscaledDeltaTime;
        }

        var show = over is { IsActiveAndEnabled: true } && rested >= HoverSeconds;
        if (over is not null && !show)
        {
            // The pointer at rest sends no events: the loop must come back when the hover is long enough.
            Time.WakeIn(HoverSeconds - rested);
        }

        if (show && !box.GameObject.ActiveSelf)
        {
            label.Value = over!.text;
            Place();
        }

        if (box.GameObject.ActiveSelf != show)
        {
            box.GameObject.SetActive(show);
        }
    }

    /// <summary>Beside the pointer, in the canvas's units (the pointer is in pixels, the box's canvas scales).</summary>
    private void Place()
    {
        var canvas = UiLayout.PlacementOf(World, box.GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        var scale = canvas is { } c && c.ScaleX != 0 ? c.ScaleX : 1f;
        // About the width of the name at the label's size, with a margin either side; kept inside the window.
        var size = new Vector2((label.Value.Length * label.FontSize * 0.5f) + 32, box.SizeDelta.Y);
        var at = (Input.MousePosition / scale) + offset;
        var canvasSize = new Vector2(World.Screen.Width, World.Screen.Height) / scale;
        box.SizeDelta = size;
        box.AnchoredPosition = new Vector2(Math.Clamp(at.X, 0, Math.Max(0, canvasSize.X - size.X)), Math.Clamp(at.Y, size.Y, Math.Max(size.Y, canvasSize.Y)));
    }
}
