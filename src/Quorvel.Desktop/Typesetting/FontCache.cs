using System.Collections.Concurrent;
using Quorvel.Desktop.Rendering;
using Raylib_cs;

namespace Quorvel.Desktop.Typesetting;

/// <summary>
/// The UI font rasterised at each pixel size in use, so text is drawn one texel per pixel and stays crisp.
/// Sizes known ahead are rasterised on spare cores (<see cref="Prepare"/>), so a frame only uploads them;
/// sizes unused for a while are freed (window resizes would otherwise pile them up).
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int MinSize = 4;
    public const int MaxSize = 400;

    private static readonly int[] CodePoints = BuildCodePoints();

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly FrameCache<(int Size, bool Bold), Font> fonts;
    private readonly ConcurrentDictionary<string, Lazy<byte[]>> files = new();
    private readonly Dictionary<(int Size, bool Bold), Task<FontRaster?>> prepared = new();

    public FontCache(string? regularPath, string? boldPath, int keepFrames = GpuResourceCache.DefaultKeepFrames)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath ?? regularPath;
        fonts = new(keepFrames, Unload);
    }

    /// <summary>Uses the fonts <see cref="FontLocator"/> finds.</summary>
    public static FontCache ForThisMachine() => new(FontLocator.Find(bold: false), FontLocator.Find(bold: true));

    /// <summary>The pixel size a text of this size is drawn at, as <see cref="Get"/> rounds and bounds it.</summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);

    /// <summary>Starts rasterising these sizes on worker threads; needs no window, so it may run before one opens.</summary>
    public void Prepare(IEnumerable<(int Size, bool Bold)> sizes)
    {
        foreach (var (size, bold) in sizes)
        {
            var key = (PixelSize(size), bold);
            if (PathOf(bold) is { } path && !prepared.ContainsKey(key))
            {
                prepared[key] = Task.Run(() => Rasterize(path, key.Item1));
            }
        }
    }

    /// <summary>The font at about this many pixels; raylib's built-in font when no font file was found.</summary>
    public Font Get(int pixelSize, bool bold)
    {
        if (PathOf(bold) is not { } path)
        {
            return Raylib.GetFontDefault();
        }

        var key = (PixelSize(pixelSize), bold);
        return fonts.Get(key, 0, () => Load(path, key));
    }

    public void EndFrame() => fonts.EndFrame();

    public void Dispose()
    {
        fonts.Dispose();
        foreach (var raster in prepared.Values)
        {
            // Each holds native glyphs; one still being made is waited for (a few milliseconds at most).
            raster.GetAwaiter().GetResult()?.Dispose();
        }

        prepared.Clear();
    }

    private string? PathOf(bool bold) => bold ? boldPath : regularPath;

    private byte[] File(string path) => files.GetOrAdd(path, p => new Lazy<byte[]>(() => System.IO.File.ReadAllBytes(p))).Value;

    /// <summary>
    /// A prepared raster when there is one (waiting for it if it is still being made), else one made here; raylib's
    /// built-in font when the font file cannot be read, as raylib's own loading does.
    /// </summary>
    private Font Load(string path, (int Size, bool Bold) key)
    {
        var made = prepared.Remove(key, out var task) ? task.GetAwaiter().GetResult() : Rasterize(path, key.Size);
        if (made is null)
        {
            return Raylib.GetFontDefault();
        }

        using (made)
        {
            return made.Upload();
        }
    }

    private FontRaster? Rasterize(string path, int size)
    {
        try
        {
            return FontRaster.Rasterize(File(path), size, CodePoints);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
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
