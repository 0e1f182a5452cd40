using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Engine.UI;
using Raylib_cs;

namespace Quorvel.Desktop.Typesetting;

/// <summary>
/// Draws UI text as glyph quads placed through the element's own matrix, so rotated or mirrored elements carry
/// their text with them. The font is loaded at the on-screen pixel size and, when the element is not rotated,
/// each line starts on a whole pixel, so upright text maps one texel to one pixel.
/// </summary>
public sealed class TextDrawer(FontCache fonts)
{
    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public unsafe void Draw(UiPlacement placement, Text text)
    {
        if (string.IsNullOrEmpty(text.Value) || text.FontSize <= 0f)
        {
            return;
        }

        var m = placement.ToScreen;
        var unitsToPixels = new Vector2(m.M21, m.M22).Length();
        var font = fonts.Get((int)MathF.Round(text.FontSize * unitsToPixels), text.Bold);
        var perFontPixel = text.FontSize / font.BaseSize;
        float Advance(int codePoint)
        {
            var i = Raylib.GetGlyphIndex(font, codePoint);
            return font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
        }

        var lines = TextLayout.Lines(text.Value, Advance, text.Wrap ? placement.Size.X / perFontPixel : null);
        if (text.EllipsizeMiddle && !text.Wrap)
        {
            lines = lines.Select(l => TextLayout.CutMiddle(l, Advance, placement.Size.X / perFontPixel)).ToList();
        }

        var lineHeight = font.BaseSize * LineSpacing * perFontPixel;
        var blockHeight = (lines.Count - 1) * lineHeight + font.BaseSize * perFontPixel;
        var min = placement.LocalMin;
        var size = placement.Size;
        var top = (int)text.Alignment switch
        {
            < 3 => min.Y + size.Y,
            < 6 => min.Y + (size.Y + blockHeight) / 2,
            _ => min.Y + blockHeight,
        };
        var upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
        var color = ColorConvert.ToRaylib(text.Color.Multiply(text.Tint));
        Rlgl.SetTexture(font.Texture.Id);
        foreach (var line in lines)
        {
            var width = line.Width * perFontPixel;
            var left = ((int)text.Alignment % 3) switch
            {
                0 => min.X,
                1 => min.X + (size.X - width) / 2,
                _ => min.X + size.X - width,
            };
            var origin = Vector2.Transform(new Vector2(left, top), m);
            var snap = upright ? new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)) - origin : Vector2.Zero;
            var pen = 0f;
            foreach (var codePoint in line.CodePoints)
            {
                var i = Raylib.GetGlyphIndex(font, codePoint);
                DrawGlyph(font, i, new Vector2(left + pen * perFontPixel, top), perFontPixel, m, snap, color);
                pen += Advance(codePoint);
            }

            top -= lineHeight;
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>One glyph's quad, with raylib's padding around the glyph so bilinear sampling keeps its edges.</summary>
    private static unsafe void DrawGlyph(Font font, int index, Vector2 penTop, float scale, Matrix3x2 toScreen, Vector2 snap, Raylib_cs.Color color)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        if (rec.Width <= 0 || rec.Height <= 0)
        {
            return;
        }

        float pad = font.GlyphPadding;
        var x0 = penTop.X + (glyph.OffsetX - pad) * scale;
        var x1 = x0 + (rec.Width + 2 * pad) * scale;
        var y0 = penTop.Y - (glyph.OffsetY - pad) * scale;
        var y1 = y0 - (rec.Height + 2 * pad) * scale;
        var u0 = (rec.X - pad) / font.Texture.Width;
        var u1 = (rec.X + rec.Width + pad) / font.Texture.Width;
        var v0 = (rec.Y - pad) / font.Texture.Height;
        var v1 = (rec.Y + rec.Height + pad) / font.Texture.Height;
        UiQuad.Emit(
            [Vector2.Transform(new(x0, y1), toScreen) + snap, Vector2.Transform(new(x1, y1), toScreen) + snap, Vector2.Transform(new(x1, y0), toScreen) + snap, Vector2.Transform(new(x0, y0), toScreen) + snap],
            [new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0)],
            color);
    }
}
