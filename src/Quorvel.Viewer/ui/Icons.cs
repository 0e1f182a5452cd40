/*
 * Paints a fixed table of named designs into sprites and hands them out by name. The constructor
 * does all the work: it picks the designs, paints them in parallel into an array of textures,
 * wraps those as sprites on the calling thread, then paints tinted copies of the face design. Each
 * table entry pairs a name with a delegate that draws on an IconPainter, whose texture becomes the
 * sprite. The sprite dictionary is written only during construction, so later lookups just read
 * it.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.UI;

/// <summary>The app's icons, drawn in code once at start-up as white shapes to be tinted by their images.</summary>
public sealed class Icons
{
    private readonly Dictionary<string, Sprite> sprites = new();

    /// <param name="only">The icons to paint, for a scene that shows a few of them; all when null.</param>
    public Icons(int size = 128, IReadOnlySet<string>? only = null)
    {
        // Painting pixel by pixel is most of the scene's start-up, and each icon is painted on its own.
        var designs = only is null ? Designs : Designs.Where(d => only.Contains(d.Name)).ToArray();
        // One slot per chosen design: each parallel pass writes only its own index, so the passes
        // need no lock and may finish in any order.
        var textures = new Texture2D[designs.Length];
        Parallel.For(0, designs.Length, i =>
        {
            // The painter gathers coverage in its own array, so it must not be shared between
            // passes.
            var painter = new IconPainter(size);
            designs[i].Draw(painter);
            textures[i] = painter.ToTexture(designs[i].Name);
        });
        // Dictionary does not support concurrent writes, so the sprites are registered here, after
        // Parallel.For has returned and every slot is filled.
        for (var i = 0; i < designs.Length; i++)
        {
            sprites[designs[i].Name] = new Sprite(textures[i], designs[i].Name);
        }

        // The coloured faces come along with "face" and are not chosen by their own names: a set
        // holding "play" alone ends here with one sprite, while one holding "face" goes on to add
        // the four states.
        if (only is not null && !only.Contains("face"))
        {
            return;
        }

        // Head tracking's button shows its state by the face's colour, so these carry their own.
        var face = Designs.First(d => d.Name == "face").Draw;
        foreach (var (name, colour) in FaceStates)
        {
            var painter = new IconPainter(size);
            face(painter);
            // The colour is written into the pixels and its alpha scales the coverage, so
            // "face_grey" reaches an alpha of only about 178 out of 255 where the shape is solid.
            sprites[name] = new Sprite(painter.ToTexture(name, colour), name);
        }
    }

    /// <summary>
    /// Throws KeyNotFoundException for a name that was not painted, which includes a design left
    /// out by the constructor's set.
    /// </summary>
    public Sprite this[string name] => sprites[name];

    public IEnumerable<string> Names => sprites.Keys;

    /// <summary>
    /// These names share one dictionary with the designs, so a name equal to a design's would
    /// replace that sprite.
    /// </summary>
    private static readonly (string Name, Color Colour)[] FaceStates =
    [
        ("face_grey", Theme.TextSecondary.WithAlpha(0.7f)),
        ("face_red", Theme.Error),
        ("face_green", Color.FromHex(0x46C46E)),
        ("face_white", Theme.TextPrimary),
    ];

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Points run from 0 to 1 with y downwards, the opposite of the canvas, so an arrow head along
    /// V(0, -1) points up. Shapes merge by the greater coverage: overlaps do not build up, and a
    /// later shape cannot cut a hole in an earlier one. The "face" entry must stay, because the
    /// constructor finds it with First, which throws when nothing matches.
    /// </summary>
    private static readonly (string Name, Action<IconPainter> Draw)[] Designs =
    [
        ("object", p => p
            .Polyline(V(0.5f, 0.14f), V(0.84f, 0.32f), V(0.84f, 0.7f), V(0.5f, 0.88f), V(0.16f, 0.7f), V(0.16f, 0.32f), V(0.5f, 0.14f))
            .Polyline(V(0.16f, 0.32f), V(0.5f, 0.5f), V(0.84f, 0.32f))
            .Line(V(0.5f, 0.5f), V(0.5f, 0.88f))),
        ("light", p =>
        {
            p.Circle(V(0.5f, 0.5f), 0.17f, filled: true);
            for (var i = 0; i < 8; i++)
            {
                // Eight rays, 45 degrees apart.
                var a = i * MathF.PI / 4;
                var d = V(MathF.Cos(a), MathF.Sin(a));
                // A ray's round end reaches half a stroke (0.0375) further in than its start at
                // 0.28, to 0.2425, which leaves a gap of about 0.07 around the disc of radius
                // 0.17.
                p.Line(V(0.5f, 0.5f) + d * 0.28f, V(0.5f, 0.5f) + d * 0.4f);
            }
        }),
        ("brightness", p => p.Circle(V(0.5f, 0.5f), 0.32f).Triangle(V(0.5f, 0.18f), V(0.5f, 0.82f), V(0.2f, 0.5f))),
        ("background", p => p.RoundedBox(V(0.14f, 0.18f), V(0.86f, 0.82f), 0.08f).Triangle(V(0.2f, 0.76f), V(0.42f, 0.46f), V(0.62f, 0.76f)).Circle(V(0.68f, 0.36f), 0.07f, filled: true)),
        ("animation", p => p.RoundedBox(V(0.12f, 0.22f), V(0.88f, 0.78f), 0.08f).Triangle(V(0.42f, 0.36f), V(0.42f, 0.64f), V(0.64f, 0.5f))),
        ("record", p => p.Circle(V(0.5f, 0.5f), 0.36f).Circle(V(0.5f, 0.5f), 0.2f, filled: true)),
        ("rotate", p => p.Arc(V(0.5f, 0.5f), 0.3f, 40, 320).ArrowHead(V(0.5f, 0.2f) + V(0.2f, -0.02f), V(1f, 0.35f))),
        ("move", p => p
            .Line(V(0.5f, 0.16f), V(0.5f, 0.84f)).Line(V(0.16f, 0.5f), V(0.84f, 0.5f))
            .ArrowHead(V(0.5f, 0.1f), V(0, -1)).ArrowHead(V(0.5f, 0.9f), V(0, 1))
            .ArrowHead(V(0.1f, 0.5f), V(-1, 0)).ArrowHead(V(0.9f, 0.5f), V(1, 0))),
        ("scale", p => p.RoundedBox(V(0.14f, 0.46f), V(0.54f, 0.86f), 0.04f).Line(V(0.46f, 0.54f), V(0.8f, 0.2f)).ArrowHead(V(0.86f, 0.14f), V(1, -1))),
        ("pinch", p => p
            .Line(V(0.3f, 0.7f), V(0.7f, 0.3f))
            .ArrowHead(V(0.16f, 0.84f), V(-1, 1)).ArrowHead(V(0.84f, 0.16f), V(1, -1))
            .Circle(V(0.5f, 0.5f), 0.08f, filled: true)),
        ("folder", p => p.Polyline(V(0.12f, 0.3f), V(0.38f, 0.3f), V(0.46f, 0.38f), V(0.88f, 0.38f), V(0.88f, 0.78f), V(0.12f, 0.78f), V(0.12f, 0.3f))),
        ("file", p => p.Polyline(V(0.26f, 0.12f), V(0.6f, 0.12f), V(0.76f, 0.28f), V(0.76f, 0.88f), V(0.26f, 0.88f), V(0.26f, 0.12f)).Polyline(V(0.6f, 0.12f), V(0.6f, 0.28f), V(0.76f, 0.28f))),
        ("face", p => p.Circle(V(0.5f, 0.5f), 0.36f).Circle(V(0.38f, 0.42f), 0.045f, filled: true).Circle(V(0.62f, 0.42f), 0.045f, filled: true).Arc(V(0.5f, 0.52f), 0.17f, 110, 250)),
        ("close", p => p.Line(V(0.26f, 0.26f), V(0.74f, 0.74f)).Line(V(0.74f, 0.26f), V(0.26f, 0.74f))),
        ("minimise", p => p.Line(V(0.24f, 0.62f), V(0.76f, 0.62f))),
        ("home", p => p.Polyline(V(0.14f, 0.5f), V(0.5f, 0.16f), V(0.86f, 0.5f)).Polyline(V(0.26f, 0.4f), V(0.26f, 0.84f), V(0.74f, 0.84f), V(0.74f, 0.4f)).Polyline(V(0.42f, 0.84f), V(0.42f, 0.62f), V(0.58f, 0.62f), V(0.58f, 0.84f))),
        ("mirror", p => p.Line(V(0.5f, 0.12f), V(0.5f, 0.88f)).Triangle(V(0.42f, 0.28f), V(0.42f, 0.72f), V(0.14f, 0.72f)).Polyline(V(0.58f, 0.28f), V(0.58f, 0.72f), V(0.86f, 0.72f), V(0.58f, 0.28f))),

        // The mirror's "on" look: the glyph reflected, the solid half on the other side.
        ("mirror_on", p => p.Line(V(0.5f, 0.12f), V(0.5f, 0.88f)).Triangle(V(0.58f, 0.28f), V(0.58f, 0.72f), V(0.86f, 0.72f)).Polyline(V(0.42f, 0.28f), V(0.42f, 0.72f), V(0.14f, 0.72f), V(0.42f, 0.28f))),
        ("play", p => p.Triangle(V(0.3f, 0.2f), V(0.3f, 0.8f), V(0.8f, 0.5f))),
        ("stop", p => p.RoundedBox(V(0.26f, 0.26f), V(0.74f, 0.74f), 0.06f, filled: true)),
        ("disc", p => p.Circle(V(0.5f, 0.5f), 0.46f, filled: true)),
        ("previous", p => p.Polyline(V(0.6f, 0.24f), V(0.34f, 0.5f), V(0.6f, 0.76f))),
        ("next", p => p.Polyline(V(0.4f, 0.24f), V(0.66f, 0.5f), V(0.4f, 0.76f))),
        ("up", p => p.Polyline(V(0.24f, 0.62f), V(0.5f, 0.36f), V(0.76f, 0.62f))),
        ("down", p => p.Polyline(V(0.24f, 0.38f), V(0.5f, 0.64f), V(0.76f, 0.38f))),
    ];
}
