using Quorvel.Desktop.Typesetting;

namespace Quorvel.Desktop.Tests.Typesetting;

public class FontRasterTests
{
    private const int Size = 24;

    // Capitals with accents above and letters reaching below the line; at this size the picture of J with a
    // circumflex is a pixel taller than the font's pixel size, which rows of the pixel size's height cannot hold.
    private static readonly int[] CodePoints = [.. "AgjpqyÅÉÇ".Select(c => (int)c), 0x134, 0x122, 0x136, .. Enumerable.Range('a', 26)];

    [Fact]
    public void EveryGlyphKeepsItsWholePictureWithAClearBorderInTheAtlas()
    {
        var path = FontLocator.Find(bold: false);
        Assert.NotNull(path);
        using var raster = FontRaster.Rasterize(File.ReadAllBytes(path), Size, CodePoints);

        Assert.Contains(raster.GlyphSizes, g => g.Height > Size);
        var atlas = raster.Atlas;
        for (var i = 0; i < CodePoints.Length; i++)
        {
            var (x0, y0) = atlas.Positions[i];
            var (w, h) = raster.GlyphSizes[i];
            var covered = 0;
            for (var y = y0 - FontRaster.Padding; y < y0 + h + FontRaster.Padding; y++)
            {
                for (var x = x0 - FontRaster.Padding; x < x0 + w + FontRaster.Padding; x++)
                {
                    var alpha = raster.Pixels[(y * atlas.Width + x) * 2 + 1];
                    var inside = x >= x0 && x < x0 + w && y >= y0 && y < y0 + h;
                    Assert.True(inside || alpha == 0, $"the border of U+{CodePoints[i]:X4} has coverage {alpha} at ({x}, {y})");
                    covered += inside && alpha > 0 ? 1 : 0;
                }
            }

            Assert.True(covered > 0, $"U+{CodePoints[i]:X4} left nothing in the atlas");
        }
    }
}
