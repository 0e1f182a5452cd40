using System.Numerics;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Splits a planar (or nearly planar) polygon into triangles that keep its winding. Convex polygons are fanned;
/// concave ones are ear-clipped in the polygon's best-fit plane so no triangle falls outside the outline, at any
/// corner count. Only reflex corners can spoil an ear, so they are kept in a grid over the outline and each ear
/// test looks only at the cells its triangle covers: faces of tens of thousands of corners clip in a blink.
/// One instance reuses its buffers and is not thread-safe.
/// </summary>
internal sealed class PolygonTriangulator
{
    private const double Epsilon = 1e-12;

    private double[] xs = new double[16];
    private double[] ys = new double[16];
    private int[] previous = new int[16];
    private int[] next = new int[16];
    private bool[] reflex = new bool[16];
    private readonly ReflexGrid grid = new();

    /// <summary>Appends n - 2 triangles as triples of corner positions within <paramref name="corners"/>.</summary>
    public void Triangulate(ReadOnlySpan<Vector3> corners, List<int> triangles)
    {
        var count = corners.Length;
        if (count < 3)
        {
            return;
        }

        if (count == 3 || !Project(corners) || IsConvex(count))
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

        if (normal.LengthSquared() < 1e-12f || !float.IsFinite(normal.LengthSquared()))
        {
            return false;
        }

        normal = Vector3.Normalize(normal);
        var helper = MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, normal));
        var v = Vector3.Cross(normal, u);
        EnsureCapacity(corners.Length);

        // Relative to the first corner, so far-off models keep their small faces' precision.
        var origin = corners[0];
        for (var i = 0; i < corners.Length; i++)
        {
            var offset = corners[i] - origin;
            xs[i] = Vector3.Dot(offset, u);
            ys[i] = Vector3.Dot(offset, v);
        }

        return true;
    }

    private bool IsConvex(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Turn((i + count - 1) % count, i, (i + 1) % count) < 0)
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

        var reflexCount = 0;
        for (var i = 0; i < count; i++)
        {
            reflex[i] = Turn(previous[i], i, next[i]) <= Epsilon;
            reflexCount += reflex[i] ? 1 : 0;
        }

        grid.Build(xs, ys, reflex, count, reflexCount);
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
                reflex[current] = false;
                remaining--;
                examinedWithoutEar = 0;

                // Clipping changes only the two neighbours' corners; a reflex one may have turned convex.
                Reclassify(before);
                Reclassify(after);

                // The corner before the ear is the likeliest next ear, which keeps a lap from starting over.
                current = before;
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

    private void Reclassify(int corner)
    {
        if (reflex[corner] && Turn(previous[corner], corner, next[corner]) > Epsilon)
        {
            // The grid drops corners lazily: a convex corner found there is skipped.
            reflex[corner] = false;
        }
    }

    private bool IsEar(int before, int tip, int after)
    {
        if (reflex[tip] || Turn(before, tip, after) <= Epsilon)
        {
            return false;
        }

        var (ax, ay, bx, by, cx, cy) = (xs[before], ys[before], xs[tip], ys[tip], xs[after], ys[after]);
        foreach (var other in grid.Near(Math.Min(ax, Math.Min(bx, cx)), Math.Min(ay, Math.Min(by, cy)), Math.Max(ax, Math.Max(bx, cx)), Math.Max(ay, Math.Max(by, cy))))
        {
            if (!reflex[other] || other == before || other == after)
            {
                continue;
            }

            var (px, py) = (xs[other], ys[other]);
            if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy))
            {
                continue;
            }

            if (Turn(ax, ay, bx, by, px, py) >= 0 && Turn(bx, by, cx, cy, px, py) >= 0 && Turn(cx, cy, ax, ay, px, py) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Twice the signed area of the triangle of three corners: positive when it turns left.</summary>
    private double Turn(int a, int b, int c) => Turn(xs[a], ys[a], xs[b], ys[b], xs[c], ys[c]);

    private static double Turn(double ax, double ay, double bx, double by, double cx, double cy) =>
        ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));

    private void EnsureCapacity(int count)
    {
        if (xs.Length < count)
        {
            var size = Math.Max(count, xs.Length * 2);
            xs = new double[size];
            ys = new double[size];
            previous = new int[size];
            next = new int[size];
            reflex = new bool[size];
        }
    }
}
