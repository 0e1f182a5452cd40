using Raylib_cs;

namespace Quorvel.Desktop.Typesetting;

/// <summary>
/// A font rasterised at one pixel size into its atlas picture, on any thread; <see cref="Upload"/> then makes the
/// raylib font from it on the window's thread, which owns the GPU. Until then <see cref="Dispose"/> frees it.
/// </summary>
public sealed unsafe class FontRaster : IDisposable
{
    /// <summary>The clear border round each glyph in the atlas, as raylib's own fonts have.</summary>
    public const int Padding = 4;

    private readonly int size;
    private readonly int count;
    private readonly GlyphAtlas atlas;
    private readonly byte[] pixels;
    private GlyphInfo* glyphs;

    /// <summary>Where the glyphs are in the atlas picture, in the order of the code points given.</summary>
    internal GlyphAtlas Atlas => atlas;

    /// <summary>The atlas picture, two bytes a pixel (white, then the glyphs' coverage).</summary>
    internal byte[] Pixels => pixels;

    /// <summary>The size of each glyph's picture, in the order of the code points given (nothing for a missing glyph).</summary>
    internal (int Width, int Height)[] GlyphSizes { get; }

    private FontRaster(int size, GlyphInfo* glyphs, int count)
    {
        this.size = size;
        this.glyphs = glyphs;
        this.count = count;
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = glyphs[i].Image.Data == null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        GlyphSizes = sizes;

        atlas = GlyphAtlas.Pack(sizes, Padding);

        // White everywhere, the glyphs' coverage as alpha: text is tinted by its colour when drawn.
        pixels = new byte[atlas.Width * atlas.Height * 2];
        for (var i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = 255;
        }

        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var source = (byte*)glyphs[i].Image.Data;
            var (x0, y0) = atlas.Positions[i];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    pixels[((y0 + y) * atlas.Width + x0 + x) * 2 + 1] = source[y * w + x];
                }
            }
        }
    }

    /// <summary>Rasterises the code points at this pixel size; safe on any thread.</summary>
    public static FontRaster Rasterize(byte[] fontFile, int size, int[] codePoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* points = codePoints)
        {
            glyphs = Raylib.LoadFontData(data, fontFile.Length, size, points, codePoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidDataException("The font file could not be read.");
        }

        return new FontRaster(size, glyphs, codePoints.Length);
    }

    /// <summary>The font on the GPU; it owns the glyphs from then on and goes with raylib's UnloadFont.</summary>
    public Font Upload()
    {
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var (x, y) = atlas.Positions[i];
            recs[i] = new Rectangle(x, y, GlyphSizes[i].Width, GlyphSizes[i].Height);
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs != null)
        {
            Raylib.UnloadFontData(glyphs, count);
            glyphs = null;
        }
    }
}
