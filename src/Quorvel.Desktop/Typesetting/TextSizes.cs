using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Typesetting;

/// <summary>The font sizes a world's texts are drawn at on the current screen, hidden texts included.</summary>
public static class TextSizes
{
    /// <summary>
    /// Each text's size in pixels: its size in canvas units, times the canvas' scale, times the scale of every
    /// element between the canvas and the text. A text that is rotated, or scaled while it moves, may come out at
    /// another size when drawn; that size is then rasterised when first needed.
    /// </summary>
    public static HashSet<(int Size, bool Bold)> InUse(World world)
    {
        var sizes = new HashSet<(int Size, bool Bold)>();
        foreach (var g in world.AllSceneObjects())
        {
            foreach (var text in g.Components.OfType<Text>())
            {
                if (PixelsPerUnit(g) is { } scale && text.FontSize > 0f)
                {
                    sizes.Add((FontCache.PixelSize(text.FontSize * scale), text.Bold));
                }
            }
        }

        return sizes;
    }

    private static float? PixelsPerUnit(GameObject g)
    {
        var scale = 1f;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return scale * canvas.ScaleFactor;
            }

            scale *= MathF.Abs(t.LocalScale.Y);
        }

        return null;
    }
}
