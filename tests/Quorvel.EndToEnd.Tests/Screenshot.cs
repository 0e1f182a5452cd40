using StbImageSharp;

namespace Quorvel.EndToEnd.Tests;

/// <summary>A picture, a PNG the app saved or the window grabbed, with pixel look-ups (origin top-left).</summary>
public sealed class Screenshot
{
    private readonly byte[] data;

    public Screenshot(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        (Width, Height, data) = (image.Width, image.Height, image.Data);
    }

    /// <param name="rgb">Red, green and blue bytes, row after row from the top left.</param>
    public Screenshot(int width, int height, byte[] rgb) => (Width, Height, data) = (width, height, rgb);

    public int Width { get; }

    public int Height { get; }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (data[i], data[i + 1], data[i + 2]);
    }

    /// <summary>Whether the two pictures are alike to the last pixel, in the whole or in a region.</summary>
    public bool SameAs(Screenshot other, (int X0, int Y0, int X1, int Y1)? region = null)
    {
        if (Width != other.Width || Height != other.Height)
        {
            return false;
        }

        var (x0, y0, x1, y1) = region ?? (0, 0, Width, Height);
        for (var y = y0; y < y1; y++)
        {
            var row = (y * Width + x0) * 3;
            if (!data.AsSpan(row, (x1 - x0) * 3).SequenceEqual(other.data.AsSpan(row, (x1 - x0) * 3)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sums the channel distances, 0 to 765; black against (10, 10, 10) gives 30, which a tolerance
    /// of 30 still accepts.
    /// </summary>
    public static int Difference((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>How many pixels of a region, sampled every second one each way, differ clearly between two pictures.</summary>
    public static int ChangedSamples(Screenshot a, Screenshot b, int x0, int y0, int x1, int y1)
    {
        var changed = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                changed += Difference(a.Pixel(x, y), b.Pixel(x, y)) > 40 ? 1 : 0;
            }
        }

        return changed;
    }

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
