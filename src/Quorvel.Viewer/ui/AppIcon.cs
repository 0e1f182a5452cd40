using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.UI;

/// <summary>The app's own icon for the desktop's menus and file manager: a white "Q" on an accent-coloured tile.</summary>
public static class AppIcon
{
    public static Texture2D Paint(int size = 256)
    {
        var tile = new IconPainter(size).RoundedBox(new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.96f), 0.2f, filled: true).ToTexture("tile", Theme.Accent);
        var letter = new IconPainter(size) { Stroke = 0.1f }
            .Circle(new Vector2(0.5f, 0.47f), 0.24f)
            .Line(new Vector2(0.58f, 0.6f), new Vector2(0.76f, 0.8f))
            .ToTexture("letter", Color.White);
        var pixels = tile.Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // The letter over the tile: plain "over" blending, with the tile's own coverage as its alpha.
            var a = letter.Pixels[i + 3] / 255f;
            for (var c = 0; c < 3; c++)
            {
                pixels[i + c] = (byte)MathF.Round(letter.Pixels[i + c] * a + pixels[i + c] * (1 - a));
            }

            pixels[i + 3] = (byte)MathF.Round(255 * (a + pixels[i + 3] / 255f * (1 - a)));
        }

        return new Texture2D(size, size, pixels, "quorvel-viewer");
    }
}
