namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Splits triangles into chunks of at most <see cref="MaxVertices"/> vertices, each triangle whole in one chunk,
/// because raylib meshes use 16-bit indices. Triangles with an index outside the vertex list are dropped.
/// </summary>
public static class MeshChunker
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>The chunks in triangle order, each made as it is asked for, so packing can begin before the split ends.</summary>
    public static IEnumerable<MeshChunk> Split(int vertexCount, ArraySegment<int> triangles, int maxVertices = MaxVertices)
    {
        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var vertices = new List<int>();
        var indices = new List<ushort>();
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var a = triangles[t];
            var b = triangles[t + 1];
            var c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }

            // Counts a repeated new index twice: at worst a chunk closes a vertex or two early.
            var added = (local[a] < 0 ? 1 : 0) + (local[b] < 0 ? 1 : 0) + (local[c] < 0 ? 1 : 0);
            if (vertices.Count + added > maxVertices)
            {
                yield return Close(vertices, indices, local);
            }

            indices.Add(LocalIndex(a, local, vertices));
            indices.Add(LocalIndex(b, local, vertices));
            indices.Add(LocalIndex(c, local, vertices));
        }

        if (indices.Count > 0)
        {
            yield return Close(vertices, indices, local);
        }
    }

    private static ushort LocalIndex(int source, int[] local, List<int> vertices)
    {
        if (local[source] < 0)
        {
            local[source] = vertices.Count;
            vertices.Add(source);
        }

        return (ushort)local[source];
    }

    private static MeshChunk Close(List<int> vertices, List<ushort> indices, int[] local)
    {
        var chunk = new MeshChunk(vertices.ToArray(), indices.ToArray());
        foreach (var v in vertices)
        {
            local[v] = -1;
        }

        vertices.Clear();
        indices.Clear();
        return chunk;
    }
}
