using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Physics;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Draws the virtual pointer: a UI element on a canvas above all others, moved each frame to the screen point
/// that its object's world x and y give. Its graphics take no hits, so the pointer never finds itself. The arrow
/// points up and to the left as seen, so in mirror mode it is drawn turned around; the body stays far enough from
/// the edges for the whole arrow to show.
/// </summary>
public sealed class PointerMarker : Component
{
    /// <summary>The arrow, its pivot on its tip at the sprite's top-right corner (the arrow seen in a reflection).</summary>
    public RectTransform marker = null!;
    public Canvas canvas = null!;
    public InteractionManager interMan = null!;
    public Rigidbody2D body = null!;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        marker.AnchoredPosition = new Vector2(p.X, p.Y) / canvas.ScaleFactor;
        var mirrored = interMan.mirrorMode;
        var arrow = marker.Transform;
        arrow.LocalScale = arrow.LocalScale with { X = mirrored ? 1f : -1f };

        // The arrow lies below its tip, and on the tip's left (mirrored) or right side.
        var size = marker.SizeDelta * canvas.ScaleFactor;
        body.InsetMin = new Vector2(mirrored ? size.X : 0f, size.Y);
        body.InsetMax = new Vector2(mirrored ? 0f : size.X, 0f);
    }
}
