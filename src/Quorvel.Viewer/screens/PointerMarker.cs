using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Draws the virtual pointer: a UI element on a canvas above all others, moved each frame to the screen point
/// that its object's world x and y give. Its graphics take no hits, so the pointer never finds itself.
/// </summary>
public sealed class PointerMarker : Component
{
    public RectTransform marker = null!;
    public Canvas canvas = null!;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        marker.AnchoredPosition = new Vector2(p.X, p.Y) / canvas.ScaleFactor;
    }
}
