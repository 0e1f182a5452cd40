using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// The pointer as a UI handler sees it: its screen position in pixels (origin bottom-left, y up), how far it moved
/// this frame, and which pointer it is: a touch's finger id, or <see cref="MousePointerId"/> for the mouse.
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, int PointerId)
{
    public const int MousePointerId = -1;
}
