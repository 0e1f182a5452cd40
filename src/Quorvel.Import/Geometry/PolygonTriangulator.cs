using System.Numerics;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Splits a planar (or nearly planar) polygon into triangles that keep its winding. Convex polygons
/// are fanned; concave ones are ear-clipped in the polygon's best-fit plane so no triangle falls
/// outside the outline. One instance reuses its buffers and is not thread-safe.
/// </summary>
internal sealed class PolygonTriangulator
{
    /// <summary>
    /// Ear clipping costs up to the cube of the corner count; beyond this a hostile face could stall
    /// the load, so larger polygons are fanned. Real faces are far smaller.
    /// </summary>
    public const int MaxClippedCorners = 256;

    private const float Epsilon = 1e-12f;

    private Vector2[] points = new Vector2[16];
    private int[] previous = new int[16];
    private int[] next = new int[16];

    /// <summary>Appends triangles as triples of corner positions within <paramref name="corners"/>.</summary>
    public void Triangulate(ReadOnlySpan<Vector3> corners, List<int> triangles)
    {
        var count = corners.Length;
        if (count < 3)
        {
            return;
        }

        if (count == 3 || count > MaxClippedCorners || !Project(corners) || IsConvex(count))
        {
            Fan(count, triangles);
            return;
        }

        ClipEars(count, triangles);
    }

    private static void Fan(int count, List<int> triangles)
    {
        for (var i = 2; i < count; i++)
        {
            triangles.Add(0);
            triangles.Add(i - 1);
            triangles.Add(i);
        }
    }

    /// <summary>
    /// Projects onto the plane given by Newell's normal, with axes chosen so the polygon runs
    /// counter-clockwise in 2D. Returns false for a degenerate polygon that has no plane.
    /// </summary>
    private bool Project(ReadOnlySpan<Vector3> corners)
    {
        var normal = Vector3.Zero;
        for (var i = 0; i < corners.Length; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % corners.Length]);
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }

        if (normal.LengthSquared() < Epsilon || !float.IsFinite(normal.LengthSquared()))
        {
            return false;
        }

        normal = Vector3.Normalize(normal);
        var helper = MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, normal));
        var v = Vector3.Cross(normal, u);
        EnsureCapacity(corners.Length);
        for (var i = 0; i < corners.Length; i++)
        {
            points[i] = new Vector2(Vector3.Dot(corners[i], u), Vector3.Dot(corners[i], v));
        }

        return true;
    }

    private bool IsConvex(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Turn(points[(i + count - 1) % count], points[i], points[(i + 1) % count]) < 0)
            {
                return false;
            }
        }

        return true;
    }

    private void ClipEars(int count, List<int> triangles)
    {
        for (var i = 0; i < count; i++)
        {
            previous[i] = (i + count - 1) % count;
            next[i] = (i + 1) % count;
        }

        var remaining = count;
        var current = 0;
        var examinedWithoutEar = 0;
        while (remaining > 3)
        {
            var (before, after) = (previous[current], next[current]);

            // When a full lap finds no ear the outline is self-intersecting; clipping anyway still terminates.
            if (IsEar(before, current, after) || examinedWithoutEar >= remaining)
            {
                triangles.Add(before);
                triangles.Add(current);
                triangles.Add(after);
                next[before] = after;
                previous[after] = before;
                remaining--;
                examinedWithoutEar = 0;
                current = after;
            }
            else
            {
                examinedWithoutEar++;
                current = after;
            }
        }

        triangles.Add(previous[current]);
        triangles.Add(current);
        triangles.Add(next[current]);
    }

    private bool IsEar(int before, int tip, int after)
    {
        var (a, b, c) = (points[before], points[tip], points[after]);
        if (Turn(a, b, c) <= Epsilon)
        {
            return false;
        }

        for (var other = next[after]; other != before; other = next[other])
        {
            var p = points[other];
            if (p != a && p != b && p != c && Turn(a, b, p) >= 0 && Turn(b, c, p) >= 0 && Turn(c, a, p) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Twice the signed area of triangle abc: positive when it turns left.</summary>
    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private void EnsureCapacity(int count)
    {
        if (points.Length < count)
        {
            var size = Math.Max(count, points.Length * 2);
            points = new Vector2[size];
            previous = new int[size];
            next = new int[size];
        }
    }
}
