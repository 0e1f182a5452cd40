using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Where a UI element landed in a picture (top-left origin), from the engine's own layout.</summary>
public readonly record struct ScreenBox(int Left, int Top, int Width, int Height)
{
    public Vector2 Centre => new(Left + Width / 2f, Top + Height / 2f);

    public static ScreenBox Of(World world, string name, int pictureHeight)
    {
        var placement = UiLayout.Compute(world).Single(p => p.Rect.GameObject.Name == name);
        var corners = placement.ScreenCorners();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new ScreenBox((int)MathF.Round(min.X), pictureHeight - (int)MathF.Round(max.Y), (int)MathF.Round(max.X - min.X), (int)MathF.Round(max.Y - min.Y));
    }

    /// <summary>The pixel at fractions of the box from its top-left corner.</summary>
    public (int X, int Y) At(float fx, float fy) => ((int)(Left + fx * Width), (int)(Top + fy * Height));
}
