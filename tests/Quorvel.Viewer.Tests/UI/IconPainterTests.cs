/*
 * Compares IconPainter's alpha channel with coverage worked out independently from geometry. Each
 * named shape pairs a paint action with a signed distance function, negative inside the shape, and
 * the test evaluates that function at every pixel centre. Distances are in units of the square's
 * side, so they are scaled by Size to become pixels.
 */
using System.Numerics;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Tests.UI;

public class IconPainterTests
{
    private const int Size = 64;

    /// <summary>
    /// Shapes whose coverage is easy to state pixel by pixel over the whole square: filled and outlined circles,
    /// thin and thick, inside the square and running off its edges, and lines at several slants.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "dot", "ring", "thick ring", "ring off the edge", "level line", "slanted line", "thick slanted line" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPixelOfTheSquareGetsTheCoverageOfItsDistanceToTheShape(string shape)
    {
        var (paint, distance) = Shape(shape);
        var painter = new IconPainter(Size);
        paint(painter);
        var alpha = painter.ToTexture(shape).Pixels;

        // The soft rim is one pixel wide: fully covered half a pixel inside the edge, clear half a pixel outside.
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / Size;
                // Stroke is read after painting, so a shape that sets its own width is measured
                // with it. A pixel centre exactly on the edge has distance 0 and expects 0.5 * 255
                // = 127.5, hence the tolerance of one level.
                var expected = Math.Clamp(0.5f - distance(p, painter.Stroke) * Size, 0f, 1f) * 255f;
                Assert.True(MathF.Abs(alpha[(y * Size + x) * 4 + 3] - expected) <= 1f, $"pixel ({x}, {y}) of the {shape}: {alpha[(y * Size + x) * 4 + 3]}, expected {expected:F1}");
            }
        }
    }

    [Fact]
    public void ShapesWhollyOutsideTheSquareLeaveItClear()
    {
        // The circle reaches left only to x = 1.2, and the line stays at x = -0.1 or less though
        // its height spans the whole square.
        var painter = new IconPainter(Size).Circle(new Vector2(1.5f, 0.5f), 0.3f, filled: true).Line(new Vector2(-0.5f, -0.2f), new Vector2(-0.1f, 1.2f));

        Assert.All(painter.ToTexture("outside").Pixels.Where((_, i) => i % 4 == 3), a => Assert.Equal(0, a));
    }

    /// <summary>
    /// An outline is the band within half a stroke of its centre line: radius 0.25 with stroke 0.2
    /// covers 0.15 to 0.35 from the centre. The last arm catches any unlisted name, so a new shape
    /// needs its own arm or it is tested as the thick slanted line.
    /// </summary>
    private static (Action<IconPainter> Paint, Func<Vector2, float, float> Distance) Shape(string name)
    {
        var c = new Vector2(0.5f, 0.5f);
        return name switch
        {
            "dot" => (p => p.Circle(c, 0.2f, filled: true), (q, _) => Vector2.Distance(q, c) - 0.2f),
            "ring" => (p => p.Circle(c, 0.3f), (q, s) => MathF.Abs(Vector2.Distance(q, c) - 0.3f) - s / 2),
            "thick ring" => (p => { p.Stroke = 0.2f; p.Circle(c, 0.25f); }, (q, s) => MathF.Abs(Vector2.Distance(q, c) - 0.25f) - s / 2),
            "ring off the edge" => (p => p.Circle(new Vector2(0.9f, 0.1f), 0.35f), (q, s) => MathF.Abs(Vector2.Distance(q, new Vector2(0.9f, 0.1f)) - 0.35f) - s / 2),
            "level line" => (p => p.Line(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f)), (q, s) => Segment(q, new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f)) - s / 2),
            "slanted line" => (p => p.Line(new Vector2(0.1f, 0.9f), new Vector2(0.7f, 0.2f)), (q, s) => Segment(q, new Vector2(0.1f, 0.9f), new Vector2(0.7f, 0.2f)) - s / 2),
            _ => (p => { p.Stroke = 0.3f; p.Line(new Vector2(0.8f, 0.8f), new Vector2(0.3f, 0.1f)); }, (q, s) => Segment(q, new Vector2(0.8f, 0.8f), new Vector2(0.3f, 0.1f)) - s / 2),
        };
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        // Clamping makes points beyond an end measure to that end, which gives rounded caps. For
        // the level line, (0.9, 0.5) gives t = 0.42 / 0.36, clamped to 1, and a distance of 0.1.
        // The two ends must differ, or the division has no valid result.
        var t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (b - a) * t);
    }
}
