using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>A visible UI element with a colour; a raycast target takes part in the UI hit test.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button for its hover and pressed looks; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? Rect => GetComponent<RectTransform>();
}
