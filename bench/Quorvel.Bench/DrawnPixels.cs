using StbImageSharp;

namespace Quorvel.Bench;

/// <summary>
/// How many pixels of a screenshot's region differ from its background colour: the sweep's test of whether a
/// program drew a model at all. Anti-aliased edges and faint shading stay below the tolerance, a lit face does not.
/// </summary>
public static class DrawnPixels
{
    private const int Tolerance = 30;

    /// <summary>
    /// Pixels in [x0, x1) × [y0, y1) that differ from the colour at (backgroundX, backgroundY); zero when the file
    /// is missing or no picture (a program that crashed before writing it).
    /// </summary>
    public static int Count(string png, int backgroundX, int backgroundY, (int X0, int Y0, int X1, int Y1)? region = null)
    {
        if (!File.Exists(png) || new FileInfo(png).Length == 0)
        {
            return 0;
        }

        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }

        var (x0, y0, x1, y1) = region ?? (0, 0, image.Width, image.Height);
        x1 = Math.Min(x1, image.Width);
        y1 = Math.Min(y1, image.Height);
        var background = Pixel(image, backgroundX, backgroundY);
        var differing = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = Pixel(image, x, y);
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > Tolerance)
                {
                    differing++;
                }
            }
        }

        return differing;
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
