/*
 * Checks the painted sprites of the mode buttons by reading single pixels and by comparing whole
 * pixel arrays. Selected and Plain hand out shared sprites for an icon, while Paint makes the
 * reference they are compared with.
 */
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Tests.Manipulation;

public class ModeButtonSpritesTests
{
    private static readonly Icons Icons = new(64);

    [Fact]
    public void SelectedLookIsAnAccentTileAndThePlainLookAnIdleTile()
    {
        var icon = Icons["rotate"];

        // Mid-way up the left edge, inside the tile and clear of the icon.
        AssertPixel(Theme.Accent, ModeButtonSprites.Selected(icon), 6, 64);
        AssertPixel(Theme.ButtonIdle, ModeButtonSprites.Plain(icon), 6, 64);
    }

    [Fact]
    public void GlyphIsPaintedOverTheMiddleOfTheTileAndTheCornersAreClear()
    {
        var sprite = ModeButtonSprites.Paint(Icons["stop"], Theme.Accent, Color.Black, "test");

        // The stop icon is a filled square in the middle of the icon, which fills 56 % of the tile.
        AssertPixel(Color.Black, sprite, 64, 64);
        // The tile is 128 px high, as row 64 is its middle, so an icon of 56 % covers about 72 px,
        // from 28 to 100. Row 54 falls inside it and row 100 just beyond.
        AssertPixel(Color.Black, sprite, 64, 54);
        AssertPixel(Theme.Accent, sprite, 64, 100);
        // Index 3 is the alpha byte of the first pixel, a corner of the tile.
        Assert.Equal(0, sprite.Texture.Pixels[3]);
    }

    [Fact]
    public void EachLookIsPaintedOnceAndSharedAndLooksAsPaintedOnItsOwn()
    {
        var icon = new Icons(64, new HashSet<string> { "move" })["move"];

        // The repeated icon checks that a duplicate in the list does no harm.
        ModeButtonSprites.PaintAhead([icon, icon]);
        var plain = ModeButtonSprites.Plain(icon);
        var selected = ModeButtonSprites.Selected(icon);

        Assert.Same(plain, ModeButtonSprites.Plain(icon));
        Assert.Same(selected, ModeButtonSprites.Selected(icon));
        Assert.Equal(ModeButtonSprites.Paint(icon, Theme.ButtonIdle, Theme.TextPrimary, "plain").Texture.Pixels, plain.Texture.Pixels);
        Assert.Equal(ModeButtonSprites.Paint(icon, Theme.Accent, Theme.PanelStrong.WithAlpha(1f), "selected").Texture.Pixels, selected.Texture.Pixels);
    }

    private static void AssertPixel(Color expected, Sprite sprite, int x, int y)
    {
        var p = sprite.Texture.Pixels;
        // Four bytes per pixel, row after row: (6, 64) in a 128 px wide texture starts at (64 ×
        // 128 + 6) × 4 = 32792.
        var i = (y * sprite.Texture.Width + x) * 4;
        var actual = Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
        // 0.02 allows about five steps of a byte channel for rounding.
        Assert.True(
            MathF.Abs(actual.R - expected.R) < 0.02f && MathF.Abs(actual.G - expected.G) < 0.02f &&
            MathF.Abs(actual.B - expected.B) < 0.02f && MathF.Abs(actual.A - expected.A) < 0.02f,
            $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }
}
