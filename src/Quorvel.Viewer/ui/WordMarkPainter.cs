/*
 * Rasterises seven letter drawings into square cells, joins the cells into one strip and makes a
 * second strip with the pixels of each row reversed. Paint runs the Letters delegates in array
 * order, so that order is the reading order, and the length of the array sets the width of both
 * pictures. Nothing is kept between calls: each one paints afresh and returns new textures.
 */
using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.UI;

/// <summary>
/// The "QUORVEL" word mark as a picture, drawn letter by letter in code in the accent colour, plain or mirrored
/// left to right (for a display seen from behind).
/// </summary>
public static class WordMarkPainter
{
    private const int Cell = 128;

    /// <summary>
    /// Points are fractions of a cell, with y growing towards the foot of the letter: the last
    /// entry runs down to 0.86, then right.
    /// </summary>
    private static readonly Action<IconPainter>[] Letters =
    [
        p => p.Circle(V(0.5f, 0.5f), 0.34f).Line(V(0.6f, 0.64f), V(0.86f, 0.9f)),
        p => p.Line(V(0.18f, 0.14f), V(0.18f, 0.56f)).Arc(V(0.5f, 0.56f), 0.32f, 90, 270).Line(V(0.82f, 0.56f), V(0.82f, 0.14f)),
        p => p.Circle(V(0.5f, 0.5f), 0.34f),
        p => p.Line(V(0.22f, 0.14f), V(0.22f, 0.86f)).Line(V(0.22f, 0.14f), V(0.55f, 0.14f)).Arc(V(0.55f, 0.32f), 0.18f, 0, 180)
            .Line(V(0.55f, 0.5f), V(0.22f, 0.5f)).Line(V(0.46f, 0.5f), V(0.8f, 0.86f)),
        p => p.Polyline(V(0.16f, 0.14f), V(0.5f, 0.86f), V(0.84f, 0.14f)),
        p => p.Line(V(0.24f, 0.14f), V(0.24f, 0.86f)).Line(V(0.24f, 0.14f), V(0.8f, 0.14f)).Line(V(0.24f, 0.5f), V(0.7f, 0.5f)).Line(V(0.24f, 0.86f), V(0.8f, 0.86f)),
        p => p.Line(V(0.26f, 0.14f), V(0.26f, 0.86f)).Line(V(0.26f, 0.86f), V(0.8f, 0.86f)),
    ];

    /// <summary>The plain and the mirrored word mark.</summary>
    public static (Sprite Plain, Sprite Mirrored) Paint()
    {
        var width = Cell * Letters.Length;
        var plain = new byte[width * Cell * 4];
        for (var i = 0; i < Letters.Length; i++)
        {
            var painter = new IconPainter(Cell) { Stroke = 0.12f };
            Letters[i](painter);
            var letter = painter.ToTexture("letter", Theme.Accent).Pixels;
            for (var y = 0; y < Cell; y++)
            {
                // A letter's rows lie apart in the strip, so they are copied one by one: row 1 of
                // letter 2 starts at (896 + 256) * 4 = byte 4608.
                Array.Copy(letter, y * Cell * 4, plain, ((y * width) + (i * Cell)) * 4, Cell * 4);
            }
        }

        var mirrored = new byte[plain.Length];
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Moves four bytes at a time, so the channels of a pixel keep their order; column
                // 0 lands in column 895.
                Array.Copy(plain, ((y * width) + x) * 4, mirrored, ((y * width) + (width - 1 - x)) * 4, 4);
            }
        }

        return (new Sprite(new Texture2D(width, Cell, plain, "wordmark"), "wordmark"), new Sprite(new Texture2D(width, Cell, mirrored, "wordmark_mirrored"), "wordmark_mirrored"));
    }

    private static Vector2 V(float x, float y) => new(x, y);
}
