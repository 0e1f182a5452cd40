using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>An axis-aligned rectangle in screen pixels (origin bottom-left).</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Vector2.Max(Vector2.Zero, Max - Min);

    public Vector2 Centre => (Min + Max) / 2;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        return new ScreenRect(min, Vector2.Max(min, Vector2.Min(Max, other.Max)));
    }
}
