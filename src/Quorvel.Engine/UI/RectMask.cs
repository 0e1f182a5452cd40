using Quorvel.Engine.Components;

namespace Quorvel.Engine.UI;

/// <summary>
/// Cuts the drawing and the hit test of every descendant to this element's screen box, so a list scrolled
/// under it shows only what lies inside.
/// </summary>
public sealed class RectMask : Component
{
}
