using System.Numerics;
using Quorvel.Viewer.UI;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// Window points of the touch app's phone layout in the viewer's default 1280 × 800 window, worked out from the
/// layout's own numbers, so a test clicks where the element is even after the layout changes.
/// </summary>
public static class TouchLayout
{
    private const int Width = 1280;
    private const int Height = 800;

    // The canvas blends the width's and the height's scale half-and-half against its 1920 × 1080 reference.
    private static readonly float Scale = MathF.Sqrt(Width / 1920f * (Height / 1080f));

    /// <summary>The centre of the selector of the panel at <paramref name="index"/> (top to bottom).</summary>
    public static (int X, int Y) Selector(int index)
    {
        var barTop = Layout.PhoneSelectorBarPosition.Y + Layout.SelectorBarSize.Y / 2;
        var y = barTop + Layout.SelectorTop - Layout.SelectorSize / 2 - index * Layout.SelectorPitch;
        return FromBottomLeft(new Vector2(Layout.PhoneSelectorBarPosition.X + Layout.SelectorBarSize.X / 2, y));
    }

    /// <summary>The centre of the small load button (the folder icon).</summary>
    public static (int X, int Y) LoadButtonLittle =>
        FromBottomLeft(Layout.PhoneLoadButtonLittlePosition - new Vector2(Layout.LoadButtonLittleSize / 2));

    private static (int X, int Y) FromBottomLeft(Vector2 canvasPoint) =>
        ((int)MathF.Round(canvasPoint.X * Scale), (int)MathF.Round(Height - canvasPoint.Y * Scale));
}
