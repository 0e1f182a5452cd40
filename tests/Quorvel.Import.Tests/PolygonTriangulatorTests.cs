/*
 * Checks PolygonTriangulator by its output alone: a list of corner indices, three to a triangle.
 * Each test builds a flat outline, places it in space, triangulates it and then measures the
 * triangles back on the 2D outline, which works because both arrays share their indices.
 * SignedArea supplies size and winding, Contains tells whether a triangle's centre lies inside,
 * and together they separate a true triangulation from a plain fan.
 */
using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.Import.Tests;

public sealed class PolygonTriangulatorTests
{
    public static TheoryData<string, float[]> Polygons => new()
    {
        // name, x/y pairs in the polygon's own plane
        { "convex square", [0, 0, 2, 0, 2, 2, 0, 2] },
        { "concave pentagon", [0, 0, 4, 0, 4, 4, 2, 1, 0, 4] },
        { "concave U", [0, 0, 3, 0, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3] },
        { "comb", [0, 0, 5, 0, 5, 2, 4, 1, 3, 2, 2, 1, 1, 2, 0, 1] },
        { "clockwise concave pentagon", [0, 4, 2, 1, 4, 4, 4, 0, 0, 0] },
        { "collinear corners", [0, 0, 1, 0, 2, 0, 2, 2, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void TrianglesCoverThePolygonExactlyAndStayInside(string name, float[] coordinates)
    {
        var outline = Enumerable.Range(0, coordinates.Length / 2).Select(i => new Vector2(coordinates[2 * i], coordinates[(2 * i) + 1])).ToArray();

        // Tilted out of every axis plane so the triangulator must find the polygon's own plane.
        var tilt = Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f) * Matrix4x4.CreateTranslation(3, -2, 5);
        // A rotation and a shift keep areas and winding, so what is measured on the flat outline
        // also holds for the tilted corners.
        var corners = outline.Select(p => Vector3.Transform(new Vector3(p, 0), tilt)).ToArray();
        var triangles = new List<int>();

        new PolygonTriangulator().Triangulate(corners, triangles);

        // A simple polygon of n corners splits into n - 2 triangles, so the concave pentagon gives
        // 3 triangles and 9 indices.
        Assert.Equal(3 * (outline.Length - 2), triangles.Count);
        var polygonArea = SignedArea(outline);
        var sum = 0f;
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var (a, b, c) = (outline[triangles[t]], outline[triangles[t + 1]], outline[triangles[t + 2]]);
            var area = SignedArea([a, b, c]);

            // Same winding as the polygon, and no part outside it.
            Assert.True(area * polygonArea >= 0, $"{name}: triangle {t / 3} is wound against the polygon");
            // A triangle of collinear corners has its centre on an edge, where the crossing test
            // may answer either way, so zero area is exempt.
            Assert.True(area == 0 || Contains(outline, (a + b + c) / 3), $"{name}: triangle {t / 3} lies outside the polygon");
            sum += area;
        }

        // The sum alone proves little, because signed areas of a fan add up too: the concave
        // pentagon fanned from corner 0 gives 8 - 2 + 4 = 10, its true area. Only the winding
        // check above catches the -2.
        Assert.Equal(polygonArea, sum, 3);
    }

    [Fact]
    public void DegeneratePolygonIsFannedWithoutFailing()
    {
        var triangles = new List<int>();
        new PolygonTriangulator().Triangulate([Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, 3 * Vector3.UnitX], triangles);

        // With no area there is no plane or ear to find, so the expected result is the fan from
        // corner 0.
        Assert.Equal([0, 1, 2, 0, 2, 3], triangles);
    }

    /// <summary>Stars whose points reach radius 1 and whose valleys sit at 0.5: fanned, they would fill the disc.</summary>
    [Theory]
    [InlineData(200)]
    [InlineData(300)]
    [InlineData(25_000)]
    public void ManyCorneredStarIsClippedToItsOwnArea(int corners)
    {
        var outline = Enumerable.Range(0, corners).Select(i =>
        {
            var angle = i * 2 * Math.PI / corners;
            var radius = i % 2 == 0 ? 1.0 : 0.5;
            return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
        }).ToArray();
        var triangles = new List<int>();

        new PolygonTriangulator().Triangulate(outline.Select(p => new Vector3(p.X, 0, p.Y)).ToArray(), triangles);

        Assert.Equal(3 * (corners - 2), triangles.Count);

        // Each side and the centre make a triangle of radii 1 and 0.5 with the angle between corners.
        var starArea = corners * (0.5 * 1.0 * 0.5 * Math.Sin(2 * Math.PI / corners));
        var covered = 0.0;
        var windings = new HashSet<int>();
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var area = SignedArea([outline[triangles[t]], outline[triangles[t + 1]], outline[triangles[t + 2]]]);

            // Slivers of no area (within single precision) have no winding to check.
            if (Math.Abs(area) > 1e-9)
            {
                windings.Add(Math.Sign(area));
            }

            covered += Math.Abs(area);
        }

        Assert.Single(windings);
        Assert.Equal(starArea, covered, starArea * 1e-3);
        // For many corners the star's area nears π/2, half of the circle, so 0.6 leaves room for
        // rounding but not for a filled disc.
        Assert.True(covered < 0.6 * Math.PI, $"the star covers {covered / Math.PI:P0} of its circle");
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise points; the modulo joins the last point to the
    /// first. The convex square gives (0 + 4 + 4 + 0) / 2 = 4.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var (p, q) = (points[i], points[(i + 1) % points.Count]);
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        return area / 2;
    }

    private static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            // Counts edges crossed by a ray towards +x; an odd count is inside. Horizontal edges
            // fail the first comparison, so the division never meets zero. In the concave U, (1.5,
            // 2) has crossings at x = 2 and x = 3 on its right, hence outside.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
