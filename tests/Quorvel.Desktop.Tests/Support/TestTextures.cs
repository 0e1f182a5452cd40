using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Small textures made pixel by pixel.</summary>
public static class TestTextures
{
    /// <summary>A texture whose pixel (x, y), row 0 at the top, is <paramref name="pixel"/>'s colour.</summary>
    public static Texture2D Of(int width, int height, Func<int, int, Color> pixel)
    {
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = (y * width + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R8, c.G8, c.B8, c.A8);
            }
        }

        return new Texture2D(width, height, bytes);
    }
}
