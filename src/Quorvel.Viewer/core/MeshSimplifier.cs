using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Lighter copies of meshes for drawing while a model moves: vertices identical in position, texture coordinates and
/// colour are welded, then edges collapse by quadric error, which keeps the outline, and never across a texture seam.
/// The copy's triangles keep their winding. Any thread; the mesh is only read.
/// </summary>
public static unsafe class MeshSimplifier
{
    /// <summary>How far the copy may stray from the mesh, as a share of the mesh's extent, before the edge collapse stops.</summary>
    public const float TargetError = 0.01f;

    /// <summary>
    /// A copy of <paramref name="mesh"/> with about <paramref name="targetTriangles"/> triangles, or null when it has no
    /// more than that. Meshes the edge collapse cannot bring within twice the target (a soup of separate triangles,
    /// whose every edge is a border) are merged on a grid instead.
    /// </summary>
    public static Mesh? Simplify(Mesh mesh, int targetTriangles)
    {
        if (mesh.TriangleCount <= targetTriangles || mesh.Vertices.Length == 0 || !Usable(mesh))
        {
            return null;
        }

        // Welded with the normals, a faceted mesh (an STL file's, one normal per face) keeps every corner apart and has
        // nothing to collapse: it is welded without them and gets smooth normals of its own.
        var weld = Weld(mesh, withNormals: true);
        var smoothNormals = weld.FirstCorner.Length > mesh.Triangles.Length / 2;
        if (smoothNormals)
        {
            weld = Weld(mesh, withNormals: false);
        }

        var positions = new Vector3[weld.FirstCorner.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = mesh.Vertices[weld.FirstCorner[i]];
        }

        var kept = Collapse(weld.Indices, positions, targetTriangles);
        TurnBackFlipped(kept, positions, mesh, weld.FirstCorner);
        return Compact(mesh, weld.FirstCorner, kept, smoothNormals);
    }

    /// <summary>The library's build keeps its argument checks, which end the process: only whole triangles of existing corners go in.</summary>
    private static bool Usable(Mesh mesh)
    {
        var count = (uint)mesh.Vertices.Length;
        return mesh.Triangles.Length % 3 == 0 && mesh.Triangles.All(i => (uint)i < count);
    }

    private static (uint[] Indices, int[] FirstCorner) Weld(Mesh mesh, bool withNormals)
    {
        var vertexCount = mesh.Vertices.Length;
        var source = mesh.Triangles;
        var indices = new uint[source.Length];
        var remap = new uint[vertexCount];
        nuint unique;
        fixed (int* triangles = source)
        fixed (Vector3* vertices = mesh.Vertices)
        fixed (Vector3* normals = mesh.Normals.Length == vertexCount ? mesh.Normals : null)
        fixed (Vector2* uv = mesh.UV is { } u && u.Length == vertexCount ? u : null)
        fixed (Vector4* colors = mesh.Colors is { } c && c.Length == vertexCount ? c : null)
        fixed (uint* map = remap)
        {
            var streams = stackalloc MeshOptimizer.Stream[4];
            var count = 0;
            streams[count++] = new MeshOptimizer.Stream { Data = vertices, Size = 12, Stride = 12 };
            if (withNormals && normals is not null)
            {
                streams[count++] = new MeshOptimizer.Stream { Data = normals, Size = 12, Stride = 12 };
            }

            if (uv is not null)
            {
                streams[count++] = new MeshOptimizer.Stream { Data = uv, Size = 8, Stride = 8 };
            }

            if (colors is not null)
            {
                streams[count++] = new MeshOptimizer.Stream { Data = colors, Size = 16, Stride = 16 };
            }

            unique = MeshOptimizer.GenerateVertexRemapMulti(map, (uint*)triangles, (nuint)source.Length, (nuint)vertexCount, streams, (nuint)count);
        }

        var firstCorner = new int[(int)unique];
        Array.Fill(firstCorner, -1);
        for (var v = 0; v < vertexCount; v++)
        {
            // Vertices no triangle uses get no number.
            if (remap[v] != uint.MaxValue && firstCorner[remap[v]] < 0)
            {
                firstCorner[remap[v]] = v;
            }
        }

        for (var i = 0; i < source.Length; i++)
        {
            indices[i] = remap[source[i]];
        }

        return (indices, firstCorner);
    }

    private static uint[] Collapse(uint[] indices, Vector3[] positions, int targetTriangles)
    {
        var destination = new uint[indices.Length];
        nuint count;
        fixed (uint* source = indices)
        fixed (uint* kept = destination)
        fixed (Vector3* points = positions)
        {
            var target = (nuint)targetTriangles * 3;
            float error;
            count = MeshOptimizer.Simplify(kept, source, (nuint)indices.Length, (float*)points, (nuint)positions.Length, 12, target, TargetError, 0, &error);
            if (count > 2 * target)
            {
                count = MeshOptimizer.SimplifySloppy(kept, source, (nuint)indices.Length, (float*)points, (nuint)positions.Length, 12, target, 1f, &error);
            }
        }

        return destination[..(int)count];
    }

    /// <summary>
    /// The edge collapse now and then turns a sliver along a texture seam over (seen on a torus: about 0.5 % of the
    /// triangles). Culled from behind, it would show as a hole; a triangle whose face turns away from its corners' own
    /// normals in the mesh is turned back.
    /// </summary>
    private static void TurnBackFlipped(uint[] kept, Vector3[] positions, Mesh mesh, int[] firstCorner)
    {
        if (mesh.Normals.Length != mesh.Vertices.Length)
        {
            return;
        }

        for (var i = 0; i + 2 < kept.Length; i += 3)
        {
            var (a, b, c) = (kept[i], kept[i + 1], kept[i + 2]);
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var corners = mesh.Normals[firstCorner[a]] + mesh.Normals[firstCorner[b]] + mesh.Normals[firstCorner[c]];
            if (Vector3.Dot(face, corners) < 0)
            {
                (kept[i + 1], kept[i + 2]) = (c, b);
            }
        }
    }

    /// <summary>The copy holds only the vertices its triangles use, each with the attributes of its first corner.</summary>
    private static Mesh Compact(Mesh mesh, int[] firstCorner, uint[] kept, bool smoothNormals)
    {
        var number = new int[firstCorner.Length];
        Array.Fill(number, -1);
        var used = new List<int>();
        var triangles = new int[kept.Length];
        for (var i = 0; i < kept.Length; i++)
        {
            ref var n = ref number[kept[i]];
            if (n < 0)
            {
                n = used.Count;
                used.Add(firstCorner[kept[i]]);
            }

            triangles[i] = n;
        }

        var copy = new Mesh
        {
            Name = mesh.Name,
            Vertices = Take(mesh.Vertices, used),
            Normals = smoothNormals || mesh.Normals.Length != mesh.Vertices.Length ? [] : Take(mesh.Normals, used),
            UV = mesh.UV is { } uv && uv.Length == mesh.Vertices.Length ? Take(uv, used) : null,
            UV2 = mesh.UV2 is { } uv2 && uv2.Length == mesh.Vertices.Length ? Take(uv2, used) : null,
            Tangents = mesh.Tangents is { } tangents && tangents.Length == mesh.Vertices.Length ? Take(tangents, used) : null,
            Colors = mesh.Colors is { } colors && colors.Length == mesh.Vertices.Length ? Take(colors, used) : null,
            Triangles = triangles,
        };
        if (copy.Normals.Length == 0)
        {
            copy.RecalculateNormals();
        }

        copy.MarkChanged();
        return copy;
    }

    private static T[] Take<T>(T[] values, List<int> used)
    {
        var taken = new T[used.Count];
        for (var i = 0; i < taken.Length; i++)
        {
            taken[i] = values[used[i]];
        }

        return taken;
    }
}
