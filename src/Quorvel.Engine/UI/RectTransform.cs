using System.Numerics;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units: anchors (fractions of the parent),
/// pivot (fraction of the own size), the pivot's offset from the anchors and the size beyond the anchors.
/// The object's local scale and rotation apply about the pivot; a negative x scale mirrors the element.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors at the parent's corners with no offset: the element fills its parent.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, e.g. (0, 1) for the top-left corner.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }
}
