/*
 * Decodes an image file once into RGB bytes and answers questions about its colours. The region
 * methods go through Pixel and take half-open ranges: the start is included, the end is not.
 */
using StbImageSharp;

namespace Quorvel.EndToEnd.Tests;

/// <summary>A PNG the app saved, with pixel look-ups (origin top-left).</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string path)
    {
        using var stream = File.OpenRead(path);
        // Asking for RGB fixes three bytes per pixel whatever the file holds, which the index in
        // Pixel relies on.
        image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (int R, int G, int B) Pixel(int x, int y)
    {
        // Rows follow one another from the top: at width 1280, (2, 1) starts at byte (1280 + 2) *
        // 3 = 3846. An x of Width or more can land in a later row.
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Sums the channel distances, 0 to 765; black against (10, 10, 10) gives 30, which a tolerance
    /// of 30 still accepts.
    /// </summary>
    public static int Difference((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>Columns in a horizontal band whose pixels differ from the colour by more than the tolerance.</summary>
    public (int First, int Last) SpanDifferingFrom((int R, int G, int B) colour, int fromY, int toY, int fromX, int toX, int tolerance = 30)
    {
        // Both stay -1 when no column differs.
        int first = -1, last = -1;
        for (var x = fromX; x < toX; x++)
        {
            for (var y = fromY; y < toY; y++)
            {
                if (Difference(Pixel(x, y), colour) > tolerance)
                {
                    if (first < 0)
                    {
                        first = x;
                    }

                    last = x;
                    // One differing pixel is enough for a column. Those between first and last may
                    // still match the colour.
                    break;
                }
            }
        }

        return (first, last);
    }

    public double FractionDifferingFrom((int R, int G, int B) colour, int x0, int y0, int x1, int y1, int tolerance = 30)
    {
        var differing = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Difference(Pixel(x, y), colour) > tolerance)
                {
                    differing++;
                }
            }
        }

        // An empty region gives 0 / 0.0, which is NaN and fails a < or > check.
        return differing / (double)((x1 - x0) * (y1 - y0));
    }

    public double MeanBrightness(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = Pixel(x, y);
                sum += p.R + p.G + p.B;
                n++;
            }
        }

        // Averages over three channels per pixel, so the result runs from 0 to 255.
        return sum / (3.0 * n);
    }
}
