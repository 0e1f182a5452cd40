namespace Quorvel.Desktop.Typesetting;

/// <summary>
/// Where each glyph's picture goes in a font's atlas: rows of glyphs, each row as tall as its tallest glyph, with
/// a clear border of <c>padding</c> pixels round every glyph so that sampling its edges never reads a neighbour.
/// Rows follow the glyphs' real heights, since accented capitals and descenders reach past the font's pixel size.
/// </summary>
public sealed record GlyphAtlas(int Width, int Height, (int X, int Y)[] Positions)
{
    public static GlyphAtlas Pack(IReadOnlyList<(int Width, int Height)> glyphs, int padding)
    {
        var area = 0L;
        var widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }

        // About square, a little wider than the area needs, since rows end ragged.
        var width = (int)Math.Max(widest, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area * 1.15))));
        var positions = new (int X, int Y)[glyphs.Count];
        var (x, y, rowHeight) = (0, 0, 0);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var (w, h) = (glyphs[i].Width + 2 * padding, glyphs[i].Height + 2 * padding);
            if (x + w > width)
            {
                (x, y, rowHeight) = (0, y + rowHeight, 0);
            }

            positions[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }

        return new GlyphAtlas(width, Math.Max(1, y + rowHeight), positions);
    }
}
