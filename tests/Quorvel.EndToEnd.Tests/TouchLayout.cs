using System.Numerics;
using Quorvel.Viewer.UI;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// Window points of the viewer's selectors and small load button, worked out from the layout's own numbers, so a
/// test clicks where the element is even after the layout changes. The touch app uses the phone layout; the
/// device app keeps the selector bar at the middle of the left edge.
/// </summary>
public static class TouchLayout
{
    /// <summary>The centre of the selector of the panel at <paramref name="index"/> (top to bottom).</summary>
    public static (int X, int Y) Selector(int index, bool device = false, int width = 1280, int height = 800)
    {
        var scale = Scale(width, height);
        var barMiddle = device ? height / scale / 2 : Layout.PhoneSelectorBarPosition.Y;
        var y = barMiddle + Layout.SelectorBarSize.Y / 2 + Layout.SelectorTop - Layout.SelectorSize / 2 - index * Layout.SelectorPitch;
        return FromBottomLeft(new Vector2(Layout.SelectorBarPosition.X + Layout.SelectorBarSize.X / 2, y), scale, height);
    }

    /// <summary>The centre of the touch app's small load button (the folder icon) in the default window.</summary>
    public static (int X, int Y) LoadButtonLittle =>
        FromBottomLeft(Layout.PhoneLoadButtonLittlePosition - new Vector2(Layout.LoadButtonLittleSize / 2), Scale(1280, 800), 800);

    // The canvas blends the width's and the height's scale half-and-half against its 1920 × 1080 reference.
    private static float Scale(int width, int height) => MathF.Sqrt(width / 1920f * (height / 1080f));

    private static (int X, int Y) FromBottomLeft(Vector2 canvasPoint, float scale, int height) =>
        ((int)MathF.Round(canvasPoint.X * scale), (int)MathF.Round(height - canvasPoint.Y * scale));
}
