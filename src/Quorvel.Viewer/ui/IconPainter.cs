using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.UI;

/// <summary>
/// Draws anti-aliased white shapes into a square RGBA texture, in icon units from 0 to 1 (origin top-left).
/// Coverage comes from the distance to each shape's edge, so the icons stay smooth at any texture size.
/// </summary>
public sealed class IconPainter
{
    private readonly float[] coverage;

    public IconPainter(int size = 128)
    {
        Size = size;
        coverage = new float[size * size];
    }

    public int Size { get; }

    /// <summary>Stroke width in icon units used by the line shapes.</summary>
    public float Stroke { get; set; } = 0.075f;

    public IconPainter Circle(Vector2 centre, float radius, bool filled = false)
    {
        var reach = new Vector2(radius + (filled ? 0 : Stroke / 2));
        return Paint(centre - reach, centre + reach, p => filled ? Vector2.Distance(p, centre) - radius : MathF.Abs(Vector2.Distance(p, centre) - radius) - Stroke / 2);
    }

    public IconPainter Line(Vector2 a, Vector2 b)
    {
        var half = new Vector2(Stroke / 2);
        return Paint(Vector2.Min(a, b) - half, Vector2.Max(a, b) + half, p => SegmentDistance(p, a, b) - Stroke / 2);
    }

    public IconPainter Polyline(params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Line(points[i], points[i + 1]);
        }

        return this;
    }

    /// <summary>An arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/>, clockwise from the top.</summary>
    public IconPainter Arc(Vector2 centre, float radius, float fromDeg, float toDeg)
    {
        var steps = 48;
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }

        return Polyline(points);
    }

    public IconPainter Triangle(Vector2 a, Vector2 b, Vector2 c) => Paint(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)), p => TriangleDistance(p, a, b, c));

    public IconPainter RoundedBox(Vector2 min, Vector2 max, float radius, bool filled = false)
    {
        var reach = new Vector2(filled ? 0 : Stroke / 2);
        var centre = (min + max) / 2;
        var half = (max - min) / 2 - new Vector2(radius);
        return Paint(min - reach, max + reach, p =>
        {
            var q = Vector2.Abs(p - centre) - half;
            var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            return filled ? d : MathF.Abs(d) - Stroke / 2;
        });
    }

    /// <summary>An arrow head pointing along <paramref name="direction"/> with its tip at <paramref name="tip"/>.</summary>
    public IconPainter ArrowHead(Vector2 tip, Vector2 direction, float length = 0.14f)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        var back = tip - d * length;
        return Triangle(tip, back + n * length * 0.7f, back - n * length * 0.7f);
    }

    /// <summary>The painted shape in <paramref name="tint"/> (white when not given, to be tinted by its image).</summary>
    public Texture2D ToTexture(string name, Color? tint = null)
    {
        var pixels = new byte[Size * Size * 4];
        var (r, g, b) = tint is { } c ? (Channel(c.R), Channel(c.G), Channel(c.B)) : ((byte)255, (byte)255, (byte)255);
        for (var i = 0; i < coverage.Length; i++)
        {
            pixels[i * 4] = r;
            pixels[i * 4 + 1] = g;
            pixels[i * 4 + 2] = b;
            pixels[i * 4 + 3] = Channel(coverage[i] * (tint?.A ?? 1f));
        }

        return new Texture2D(Size, Size, pixels, name) { Smooth = true };
    }

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>
    /// Adds a shape's coverage. Only the pixels of its bounds (in icon units) are visited, one pixel wider on
    /// every side: a pixel further out is at least half a pixel outside the shape, where the coverage is nought,
    /// so the picture is the same as when every pixel of the square is visited, at a fraction of the cost.
    /// </summary>
    private IconPainter Paint(Vector2 min, Vector2 max, Func<Vector2, float> signedDistance)
    {
        var pixel = 1f / Size;
        var (x0, x1) = (FirstPixel(min.X), LastPixel(max.X));
        var (y0, y1) = (FirstPixel(min.Y), LastPixel(max.Y));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var d = signedDistance(p) / pixel;
                var c = Math.Clamp(0.5f - d, 0f, 1f);
                var i = y * Size + x;
                coverage[i] = MathF.Max(coverage[i], c);
            }
        }

        return this;
    }

    private int FirstPixel(float units) => Math.Max(0, (int)MathF.Floor(units * Size) - 1);

    private int LastPixel(float units) => Math.Min(Size - 1, (int)MathF.Ceiling(units * Size) + 1);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        var inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;
}
