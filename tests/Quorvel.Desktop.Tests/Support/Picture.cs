using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>A PNG read back into memory; (0, 0) is the top-left pixel, as in the file.</summary>
public sealed class Picture
{
    private readonly Raylib_cs.Color[] pixels;

    public Picture(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"Could not read '{path}'.");
        Width = image.Width;
        Height = image.Height;
        pixels = new Raylib_cs.Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            }
        }

        Raylib.UnloadImage(image);
    }

    public int Width { get; }

    public int Height { get; }

    public Raylib_cs.Color At(int x, int y) => pixels[y * Width + x];

    /// <summary>The pixel at fractions of the width and height from the top-left corner.</summary>
    public Raylib_cs.Color AtFraction(float fx, float fy) =>
        At(Math.Clamp((int)(fx * Width), 0, Width - 1), Math.Clamp((int)(fy * Height), 0, Height - 1));

    /// <summary>Mean position (x right, y down, in pixels) of the pixels that match, and how many matched.</summary>
    public (Vector2 Centre, int Count) Find(Func<Raylib_cs.Color, bool> match, int left = 0, int top = 0, int width = -1, int height = -1)
    {
        width = width < 0 ? Width - left : width;
        height = height < 0 ? Height - top : height;
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                if (match(At(x, y)))
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        }

        return (count == 0 ? new Vector2(float.NaN) : sum / count, count);
    }
}
