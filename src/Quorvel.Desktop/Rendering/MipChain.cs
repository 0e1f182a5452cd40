namespace Quorvel.Desktop.Rendering;

/// <summary>
/// A picture's smaller levels for trilinear sampling, made on the CPU: each level halves the one above (never
/// below one pixel) and each of its pixels is the mean of the 2 × 2 pixels it covers. The software OpenGL driver
/// makes mipmaps by drawing, which compiles its drawing code on first use and costs the model's first frame
/// about a tenth of a second; the same levels cost a millisecond or two here.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of this size has, the picture itself included.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>The size of level <paramref name="level"/>, halving as OpenGL does.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) => (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Every level of an RGBA picture, the picture first, one after another as the GPU upload reads them.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        var levels = LevelCount(width, height);
        var total = 0;
        for (var level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            total += w * h * 4;
        }

        var chain = new byte[total];
        Array.Copy(rgba, chain, width * height * 4);
        var source = 0;
        var (sw, sh) = (width, height);
        for (var level = 1; level < levels; level++)
        {
            var target = source + sw * sh * 4;
            var (w, h) = LevelSize(width, height, level);
            Halve(chain.AsSpan(source, sw * sh * 4), sw, sh, chain.AsSpan(target, w * h * 4), w, h);
            (source, sw, sh) = (target, w, h);
        }

        return chain;
    }

    /// <summary>One level from the one above; of a side of odd length the last pixel is left out, of a side one pixel long it is taken twice.</summary>
    private static void Halve(ReadOnlySpan<byte> above, int aw, int ah, Span<byte> below, int w, int h)
    {
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(2 * y, ah - 1);
            var y1 = Math.Min(2 * y + 1, ah - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, aw - 1);
                var x1 = Math.Min(2 * x + 1, aw - 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = above[(y0 * aw + x0) * 4 + c] + above[(y0 * aw + x1) * 4 + c] + above[(y1 * aw + x0) * 4 + c] + above[(y1 * aw + x1) * 4 + c];
                    below[(y * w + x) * 4 + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
