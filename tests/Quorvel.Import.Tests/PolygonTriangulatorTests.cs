/*
 * Checks that polygons in 3D are split into triangles that cover them, and that difficult input
 * falls back to a simple fan. Triangulate appends corner indices to a list, three per triangle.
 * The main test lays out each polygon in 2D, tilts it into space for the triangulator and applies
 * the returned indices to the flat outline again, where SignedArea and Contains can judge winding
 * and position.
 */
using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.Import.Tests;

public sealed class PolygonTriangulatorTests
{
    /// <summary>
    /// The clockwise pentagon is the concave one in reverse order, so its signed area is -10
    /// instead of 10.
    /// </summary>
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
        var corners = outline.Select(p => Vector3.Transform(new Vector3(p, 0), tilt)).ToArray();
        var triangles = new List<int>();

        new PolygonTriangulator().Triangulate(corners, triangles);

        Assert.Equal(3 * (outline.Length - 2), triangles.Count);
        var polygonArea = SignedArea(outline);
        var sum = 0f;
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var (a, b, c) = (outline[triangles[t]], outline[triangles[t + 1]], outline[triangles[t + 2]]);
            // Indices refer to corners, which has the same order as outline, so they are valid for
            // the flat copy as well.
            var area = SignedArea([a, b, c]);

            // Same winding as the polygon, and no part outside it.
            Assert.True(area * polygonArea >= 0, $"{name}: triangle {t / 3} is wound against the polygon");
            Assert.True(area == 0 || Contains(outline, (a + b + c) / 3), $"{name}: triangle {t / 3} lies outside the polygon");
            sum += area;
        }

        // The areas keep their sign, so with one winding throughout, overlaps or gaps would move
        // the sum away from the polygon's area.
        Assert.Equal(polygonArea, sum, 3);
    }

    [Fact]
    public void DegeneratePolygonIsFannedWithoutFailing()
    {
        var triangles = new List<int>();
        new PolygonTriangulator().Triangulate([Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, 3 * Vector3.UnitX], triangles);

        // Corners on one line define no plane, yet the result must still hold n - 2 = 2 triangles.
        Assert.Equal([0, 1, 2, 0, 2, 3], triangles);
    }

    [Fact]
    public void HugePolygonIsFannedInsteadOfClipped()
    {
        // A concave star with far more corners than any real face: clipping it would stall the load.
        const int corners = 20_000;
        var star = Enumerable.Range(0, corners).Select(i =>
        {
            var angle = i * 2 * MathF.PI / corners;
            var radius = i % 2 == 0 ? 1f : 0.5f;
            return new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0);
        }).ToArray();
        var triangles = new List<int>();

        new PolygonTriangulator().Triangulate(star, triangles);

        Assert.Equal(3 * (corners - 2), triangles.Count);
        // In a fan the triangles all start at corner 0, which clipping would not produce.
        Assert.All(triangles.Where((_, i) => i % 3 == 0), first => Assert.Equal(0, first));
    }

    /// <summary>
    /// Shoelace formula: positive for counter-clockwise outlines, negative for clockwise ones. The
    /// modulo closes the outline; a 2 × 2 square sums to 8 and gives 4.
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

    /// <summary>
    /// Even-odd rule: counts the edges crossed by a ray from the point towards +x, and an odd
    /// number means inside.
    /// </summary>
    private static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            // The first test passes only if the edge's ends lie on different sides of the ray, so
            // a horizontal edge never reaches the division by its height.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
