using System.Buffers;
using System.Numerics;
using Quorvel.Engine.Maths;
using Color = Quorvel.Engine.Maths.Color;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Cuts a mesh into parts raylib can draw and packs each part's vertices. A mesh whose triangles use each vertex
/// about once (a flat-shaded soup, as STL gives) is cut into runs of triangles, each run with its alike corners
/// merged by <see cref="RunWelder"/> (or, for vertices replaced later, drawn without indices); any other is split
/// by <see cref="MeshChunker"/> into parts with 16-bit indices.
/// Every part gets positions, normals, texture coordinates and colours (missing ones become zero coordinates,
/// white), and a second coordinate set and tangents when the mesh has them; the shader variant that draws a part
/// reads only what its mesh has. Safe on any thread.
/// </summary>
public static unsafe class MeshPacker
{
    /// <summary>Triangles per run: as many corners as 16-bit indices reach.</summary>
    public const int RunTriangles = MeshChunker.MaxVertices / 3;

    /// <summary>Any unit direction will do for a vertex past the end of a short tangent array.</summary>
    private static readonly Vector4 MissingTangent = new(1, 0, 0, 1);

    /// <summary>The parts in order, each planned as it is asked for.</summary>
    public static IEnumerable<PartPlan> Plan(int vertexCount, int[] triangles) => Plan(vertexCount, triangles, 1)[0];

    /// <summary>
    /// The parts as independent sequences over consecutive stretches of whole runs of triangles, so that several
    /// threads can plan and pack at once; each sequence plans as it is asked for. Chunks never cross a stretch.
    /// </summary>
    public static IReadOnlyList<IEnumerable<PartPlan>> Plan(int vertexCount, int[] triangles, int stretches)
    {
        var triangleCount = triangles.Length / 3;
        var runs = (triangleCount + RunTriangles - 1) / RunTriangles;
        var stretchCount = Math.Clamp(stretches, 1, Math.Max(1, runs));
        var perStretch = (runs + stretchCount - 1) / stretchCount * RunTriangles;
        var indexed = triangleCount * 3 > vertexCount;
        var result = new List<IEnumerable<PartPlan>>();
        var first = 0;
        do
        {
            var count = Math.Min(perStretch, triangleCount - first);
            result.Add(indexed ? Chunks(vertexCount, triangles, first, count) : Runs(first, count));
            first += perStretch;
        }
        while (first < triangleCount);

        return result;
    }

    private static IEnumerable<PartPlan> Chunks(int vertexCount, int[] triangles, int first, int count) =>
        MeshChunker.Split(vertexCount, triangles, first, count).Select(c => new PartPlan(c.FirstTriangle, c.TriangleCount, c));

    private static IEnumerable<PartPlan> Runs(int first, int count) =>
        Enumerable.Range(0, (count + RunTriangles - 1) / RunTriangles)
            .Select(run => new PartPlan(first + (run * RunTriangles), Math.Min(RunTriangles, count - (run * RunTriangles))));

    /// <summary>Packs one planned part; <paramref name="keepSourceVertices"/> keeps the map for later vertex updates.</summary>
    public static PackedPart Pack(MeshArrays mesh, PartPlan plan, bool keepSourceVertices)
    {
        ReadOnlySpan<int> corners = mesh.Triangles.AsSpan(plan.FirstTriangle * 3, plan.TriangleCount * 3);
        if (!AllInside(corners, mesh.Vertices.Length))
        {
            corners = InsideOnly(corners, mesh.Vertices.Length);
        }

        if (plan.Chunk is { } chunk)
        {
            return PackChunk(mesh, corners, chunk, keepSourceVertices);
        }

        if (keepSourceVertices)
        {
            // Vertices alike now may move apart once replaced (skinned), so they stay apart.
            var run = new PackedPart(corners.Length, 0, corners.ToArray(), mesh.Attributes);
            Write(mesh, run, corners);
            return run;
        }

        var welded = new PackedPart(corners.Length, corners.Length, null, mesh.Attributes);
        var distinct = ArrayPool<int>.Shared.Rent(corners.Length);
        try
        {
            var count = RunWelder.Weld(mesh, corners, distinct, new Span<ushort>(welded.Indices, corners.Length));
            welded.IndexCount = corners.Length;
            Write(mesh, welded, distinct.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<int>.Shared.Return(distinct);
        }

        return welded;
    }

    /// <summary>Gives the chunk's vertices numbers in first-use order and writes its triangles as those numbers.</summary>
    private static PackedPart PackChunk(MeshArrays mesh, ReadOnlySpan<int> corners, MeshChunk chunk, bool keepSourceVertices)
    {
        var (range, vertexCount) = (chunk.Vertices, chunk.VertexCount);
        var local = ArrayPool<int>.Shared.Rent(range.Length);
        var sources = keepSourceVertices ? new int[vertexCount] : ArrayPool<int>.Shared.Rent(vertexCount);
        var part = new PackedPart(vertexCount, corners.Length, keepSourceVertices ? sources : null, mesh.Attributes);
        try
        {
            Array.Fill(local, -1, 0, range.Length);
            var indices = new Span<ushort>(part.Indices, corners.Length);
            var count = 0;
            for (var i = 0; i < corners.Length; i++)
            {
                ref var slot = ref local[corners[i] - range.Low];
                if (slot < 0)
                {
                    if (count == vertexCount)
                    {
                        throw new InvalidOperationException("The chunk uses more vertices than it was planned with.");
                    }

                    slot = count;
                    sources[count++] = corners[i];
                }

                indices[i] = (ushort)slot;
            }

            part.IndexCount = corners.Length;
            Write(mesh, part, sources.AsSpan(0, count));
            return part;
        }
        catch
        {
            part.Dispose();
            throw;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(local);
            if (!keepSourceVertices)
            {
                ArrayPool<int>.Shared.Return(sources);
            }
        }
    }

    private static bool AllInside(ReadOnlySpan<int> corners, int vertexCount)
    {
        foreach (var corner in corners)
        {
            if ((uint)corner >= (uint)vertexCount)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The corners of the triangles whose three indices lie inside the vertex list.</summary>
    private static int[] InsideOnly(ReadOnlySpan<int> corners, int vertexCount)
    {
        var inside = new List<int>(corners.Length);
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            if (AllInside(corners.Slice(t, 3), vertexCount))
            {
                inside.AddRange(corners.Slice(t, 3));
            }
        }

        return [.. inside];
    }

    private static void Write(MeshArrays mesh, PackedPart part, ReadOnlySpan<int> sources)
    {
        var positions = new Span<Vector3>(part.Positions, sources.Length);
        var normals = new Span<Vector3>(part.Normals, sources.Length);
        var texCoords = new Span<Vector2>(part.TexCoords, sources.Length);
        var uvs = mesh.Uvs ?? [];
        for (var i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            positions[i] = mesh.Vertices[s];
            normals[i] = mesh.Normals[s];
            texCoords[i] = s < uvs.Length ? uvs[s] : Vector2.Zero;
        }

        var colors = mesh.Colors ?? [];
        var bytes = new Span<byte>(part.Colors, sources.Length * 4);
        for (var i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            var c = s < colors.Length ? Color.FromVector4(colors[s]) : Color.White;
            (bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]) = (c.R8, c.G8, c.B8, c.A8);
        }

        if (part.TexCoords2 is not null)
        {
            var second = new Span<Vector2>(part.TexCoords2, sources.Length);
            var uvs2 = mesh.Uvs2!;
            for (var i = 0; i < sources.Length; i++)
            {
                second[i] = sources[i] < uvs2.Length ? uvs2[sources[i]] : Vector2.Zero;
            }
        }

        if (part.Tangents is not null)
        {
            var tangents = new Span<Vector4>(part.Tangents, sources.Length);
            var given = mesh.Tangents!;
            for (var i = 0; i < sources.Length; i++)
            {
                tangents[i] = sources[i] < given.Length ? given[sources[i]] : MissingTangent;
            }
        }

        part.VertexCount = sources.Length;
        part.Bounds = Bounds.Of(positions);
    }
}
