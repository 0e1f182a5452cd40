using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Paints a mode button's whole look into one sprite: a rounded tile in the tile colour with the icon on it in
/// the glyph colour. A button image holds one sprite, so its selected and plain looks are two such sprites.
/// </summary>
public static class ModeButtonSprites
{
    /// <summary>Corner radius of the tile, as a fraction of its side.</summary>
    public const float CornerFraction = 0.28f;

    /// <summary>The icon's side as a fraction of the tile's.</summary>
    private const float IconFraction = 0.56f;

    /// <summary>Each icon's two looks, painted once (by whichever thread asks first) and shared by every button.</summary>
    private static readonly ConditionalWeakTable<Sprite, Looks> Painted = new();

    /// <summary>The rounded tile's coverage for each tile size, painted once: every button of a size has the same tile.</summary>
    private static readonly ConcurrentDictionary<int, Lazy<byte[]>> TileMasks = new();

    public static Sprite Plain(Sprite icon) => LooksOf(icon).Plain.Value;

    /// <summary>The selected look: the accent tile with a dark glyph.</summary>
    public static Sprite Selected(Sprite icon) => LooksOf(icon).Selected.Value;

    /// <summary>Paints both looks of these icons on spare cores, so the buttons built later find them ready.</summary>
    public static void PaintAhead(IEnumerable<Sprite> icons) =>
        Parallel.ForEach(icons.Distinct().SelectMany(i => new[] { (Icon: i, Selected: false), (Icon: i, Selected: true) }), look => _ = look.Selected ? Selected(look.Icon) : Plain(look.Icon));

    public static Sprite Paint(Sprite icon, Color tile, Color glyph, string name, int size = 128)
    {
        var tileMask = TileMasks.GetOrAdd(size, s => new Lazy<byte[]>(() => PaintTileMask(s))).Value;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            var v = ((y + 0.5f) / size - 0.5f) / IconFraction + 0.5f;
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                var tileAlpha = tileMask[i + 3] / 255f * tile.A;
                var u = ((x + 0.5f) / size - 0.5f) / IconFraction + 0.5f;
                var glyphAlpha = SampleAlpha(icon.Texture, u, v) * glyph.A;
                Composite(pixels, i, tile, tileAlpha, glyph, glyphAlpha);
            }
        }

        return new Sprite(new Texture2D(size, size, pixels, name) { Smooth = true }, name);
    }

    private static Looks LooksOf(Sprite icon) => Painted.GetValue(icon, static i => new Looks(i));

    private static byte[] PaintTileMask(int size) =>
        new IconPainter(size).RoundedBox(new Vector2(0, 0), new Vector2(1, 1), CornerFraction, filled: true).ToTexture("tile").Pixels;

    /// <summary>The glyph drawn over the tile ("over" blending, straight alpha).</summary>
    private static void Composite(byte[] pixels, int i, Color tile, float tileAlpha, Color glyph, float glyphAlpha)
    {
        var alpha = glyphAlpha + tileAlpha * (1f - glyphAlpha);
        if (alpha <= 0f)
        {
            return;
        }

        var under = tileAlpha * (1f - glyphAlpha);
        pixels[i] = ToByte((glyph.R * glyphAlpha + tile.R * under) / alpha);
        pixels[i + 1] = ToByte((glyph.G * glyphAlpha + tile.G * under) / alpha);
        pixels[i + 2] = ToByte((glyph.B * glyphAlpha + tile.B * under) / alpha);
        pixels[i + 3] = ToByte(alpha);
    }

    /// <summary>Bilinear alpha of a texture at (u, v) in 0..1 (row 0 at the top); outside it is clear.</summary>
    private static float SampleAlpha(Texture2D texture, float u, float v)
    {
        var fx = u * texture.Width - 0.5f;
        var fy = v * texture.Height - 0.5f;

        // Most of the tile lies around the glyph, where all four neighbours are outside the texture.
        if (fx <= -1f || fy <= -1f || fx >= texture.Width || fy >= texture.Height)
        {
            return 0f;
        }

        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var top = Lerp(AlphaAt(texture, x0, y0), AlphaAt(texture, x0 + 1, y0), tx);
        var bottom = Lerp(AlphaAt(texture, x0, y0 + 1), AlphaAt(texture, x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty);
    }

    private static float AlphaAt(Texture2D texture, int x, int y) =>
        x < 0 || y < 0 || x >= texture.Width || y >= texture.Height ? 0f : texture.Pixels[(y * texture.Width + x) * 4 + 3] / 255f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private sealed class Looks(Sprite icon)
    {
        public Lazy<Sprite> Plain { get; } = new(() => Paint(icon, Theme.ButtonIdle, Theme.TextPrimary, icon.Name + "-off"));

        public Lazy<Sprite> Selected { get; } = new(() => Paint(icon, Theme.Accent, Theme.PanelStrong.WithAlpha(1f), icon.Name + "-on"));
    }
}
