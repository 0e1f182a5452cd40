using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Lines and points as thin solids: a three-sided tube along each segment and a small octahedron at each point, so
/// that a file made only of lines or points shows its shape through the triangle renderer. Sizes follow the
/// elements' own extent, which the viewer scales to its fixed size, so they come out a few pixels wide on screen.
/// Built in the file's axes with counter-clockwise fronts, like every reader's triangles before their conversion.
/// </summary>
internal static class WireSolids
{
    /// <summary>A segment's width and a point's size, as parts of the largest side of everything drawn.</summary>
    private const float LineWidth = 0.006f;

    private const float PointSize = 0.02f;

    private const int Sides = 3;

    /// <summary>The vertices of one point's octahedron, for checking a point cloud's size before it is built.</summary>
    public const int VerticesPerPoint = 6;

    /// <summary>
    /// One mesh of the segments (pairs of vertex numbers) and points (vertex numbers) of these positions, with their
    /// colours when given; null when there is nothing to draw. Numbers outside the positions are passed over.
    /// </summary>
    public static ImportedMesh? Build(string name, Vector3[] positions, Vector4[]? colors, IReadOnlyList<int> segments, IReadOnlyList<int> points)
    {
        var size = LargestSide(positions, segments, points);
        var mesh = new List<Vector3>();
        var normals = new List<Vector3>();
        var sourceOf = new List<int>();
        var indices = new List<int>();
        var width = LineWidth * size / 2;
        for (var i = 0; i + 1 < segments.Count; i += 2)
        {
            if (Inside(segments[i], positions) && Inside(segments[i + 1], positions) && positions[segments[i]] != positions[segments[i + 1]])
            {
                AddTube(segments[i], segments[i + 1], positions, width, mesh, normals, sourceOf, indices);
            }
        }

        var half = PointSize * size / 2;
        foreach (var point in points.Where(p => Inside(p, positions)))
        {
            AddOctahedron(point, positions, half, mesh, normals, sourceOf, indices);
        }

        if (indices.Count == 0)
        {
            return null;
        }

        return new ImportedMesh
        {
            Name = name,
            Positions = [.. mesh],
            Normals = [.. normals],
            Colors = colors is null ? null : [.. sourceOf.Select(s => s < colors.Length ? colors[s] : Vector4.One)],
            Indices = [.. indices],
        };
    }

    private static bool Inside(int index, Vector3[] positions) => (uint)index < (uint)positions.Length;

    /// <summary>The largest side of the elements' bounds; 1 when they have none (a single point), since any size then looks the same.</summary>
    private static float LargestSide(Vector3[] positions, IReadOnlyList<int> segments, IReadOnlyList<int> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var index in segments.Concat(points).Where(i => Inside(i, positions)))
        {
            min = Vector3.Min(min, positions[index]);
            max = Vector3.Max(max, positions[index]);
        }

        var extent = max - min;
        var side = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        return float.IsFinite(side) && side > 0 ? side : 1;
    }

    private static void AddTube(int from, int to, Vector3[] positions, float radius, List<Vector3> mesh, List<Vector3> normals, List<int> sourceOf, List<int> indices)
    {
        var a = positions[from];
        var b = positions[to];
        var axis = Vector3.Normalize(b - a);

        // Any direction across the axis will do; the one least like the axis gives the steadiest cross product.
        var across = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(across, axis));
        var v = Vector3.Cross(axis, u);
        var first = mesh.Count;
        for (var end = 0; end < 2; end++)
        {
            for (var k = 0; k < Sides; k++)
            {
                var angle = 2 * MathF.PI * k / Sides;
                var outward = (MathF.Cos(angle) * u) + (MathF.Sin(angle) * v);
                mesh.Add((end == 0 ? a : b) + (radius * outward));
                normals.Add(outward);
                sourceOf.Add(end == 0 ? from : to);
            }
        }

        // Side k joins corners k and k + 1 at both ends; (a_k, a_k+1, b_k+1) and (a_k, b_k+1, b_k) face outward.
        for (var k = 0; k < Sides; k++)
        {
            var next = (k + 1) % Sides;
            indices.AddRange([first + k, first + next, first + Sides + next, first + k, first + Sides + next, first + Sides + k]);
        }
    }

    private static void AddOctahedron(int point, Vector3[] positions, float half, List<Vector3> mesh, List<Vector3> normals, List<int> sourceOf, List<int> indices)
    {
        var first = mesh.Count;
        Vector3[] corners = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var corner in corners)
        {
            mesh.Add(positions[point] + (half * corner));
            normals.Add(corner);
            sourceOf.Add(point);
        }

        // One face per octant, its bits choosing the negative corners: (x, y, z) turns counter-clockwise seen from
        // outside when an even number of them is negative, so the others are wound the other way.
        for (var octant = 0; octant < 8; octant++)
        {
            var (sx, sy, sz) = (octant & 1, (octant >> 1) & 1, (octant >> 2) & 1);
            var (x, y, z) = (first + sx, first + 2 + sy, first + 4 + sz);
            indices.AddRange((sx ^ sy ^ sz) == 0 ? [x, y, z] : [x, z, y]);
        }
    }
}
