using Quorvel.Desktop.Rendering;
using Raylib_cs;

namespace Quorvel.Desktop.Typesetting;

/// <summary>
/// The UI font rasterised at each pixel size in use, so text is drawn one texel per pixel and stays crisp.
/// Sizes unused for a while are freed (window resizes would otherwise pile them up).
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int MinSize = 4;
    public const int MaxSize = 400;

    private static readonly int[] CodePoints = BuildCodePoints();

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly FrameCache<(int Size, bool Bold), Font> fonts;

    public FontCache(string? regularPath, string? boldPath, int keepFrames = GpuResourceCache.DefaultKeepFrames)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath ?? regularPath;
        fonts = new(keepFrames, Unload);
    }

    /// <summary>Uses the fonts <see cref="FontLocator"/> finds.</summary>
    public static FontCache ForThisMachine() => new(FontLocator.Find(bold: false), FontLocator.Find(bold: true));

    /// <summary>The font at about this many pixels; raylib's built-in font when no font file was found.</summary>
    public Font Get(int pixelSize, bool bold)
    {
        var path = bold ? boldPath : regularPath;
        if (path is null)
        {
            return Raylib.GetFontDefault();
        }

        var size = Math.Clamp(pixelSize, MinSize, MaxSize);
        return fonts.Get((size, bold), 0, () => Load(path, size));
    }

    public void EndFrame() => fonts.EndFrame();

    public void Dispose() => fonts.Dispose();

    private static Font Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, CodePoints, CodePoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the punctuation and arrows UI text tends to use.</summary>
    private static int[] BuildCodePoints()
    {
        var extra = new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2715, 0x25B6, 0x25C0 };
        return Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x180 - 0xA0)).Concat(extra).ToArray();
    }
}
