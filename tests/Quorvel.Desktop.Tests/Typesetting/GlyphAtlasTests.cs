/*
 * Checks the packing of glyph pictures into one atlas using sizes alone, without a font. Each set
 * goes through GlyphAtlas.Pack, the returned positions are widened by the padding into cells, and
 * the cells must stay inside the atlas without overlapping.
 */
using Quorvel.Desktop.Typesetting;

namespace Quorvel.Desktop.Tests.Typesetting;

public class GlyphAtlasTests
{
    private const int Padding = 4;

    public static TheoryData<string, (int Width, int Height)[]> GlyphSets => new()
    {
        { "even rows", Enumerable.Repeat((10, 12), 200).ToArray() },
        { "a tall glyph among short ones", [.. Enumerable.Repeat((9, 12), 40), (11, 30), .. Enumerable.Repeat((9, 12), 40)] },
        { "empty glyphs", [(0, 0), (7, 9), (0, 0), (0, 0), (12, 20)] },
        { "one glyph wider than the rest together", [(3, 3), (300, 10), (3, 3)] },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void EveryGlyphWithItsBorderLiesInsideTheAtlasAndApartFromTheOthers(string name, (int Width, int Height)[] glyphs)
    {
        var atlas = GlyphAtlas.Pack(glyphs, Padding);

        // A position marks the corner of the picture itself, so its border starts Padding before
        // it. A 10 × 12 glyph becomes an 18 × 20 cell, and an empty glyph still claims 8 × 8.
        var cells = glyphs.Select((g, i) => (X: atlas.Positions[i].X - Padding, Y: atlas.Positions[i].Y - Padding, W: g.Width + 2 * Padding, H: g.Height + 2 * Padding)).ToArray();
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= atlas.Width && c.Y + c.H <= atlas.Height, $"{name}: glyph {i} at {c} leaves the {atlas.Width} × {atlas.Height} atlas");
            for (var j = 0; j < i; j++)
            {
                var o = cells[j];
                // Cells are apart when one ends at or before the other's start on either axis, so
                // touching edges are allowed.
                var apart = c.X + c.W <= o.X || o.X + o.W <= c.X || c.Y + c.H <= o.Y || o.Y + o.H <= c.Y;
                Assert.True(apart, $"{name}: glyph {i} at {c} overlaps glyph {j} at {o}");
            }
        }
    }
}
