namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Splits triangles into chunks of at most <see cref="MaxVertices"/> vertices, each triangle whole in one chunk,
/// because raylib meshes use 16-bit indices. Triangles with an index outside the vertex list are left out of the
/// count, and <see cref="MeshPacker"/> leaves them out of the chunk's indices.
/// </summary>
public static class MeshChunker
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// The chunks of <paramref name="count"/> triangles from <paramref name="first"/> on, in order, each found as it is
    /// asked for, so packing can begin before the split ends.
    /// </summary>
    public static IEnumerable<MeshChunk> Split(int vertexCount, int[] triangles, int first, int count, int maxVertices = MaxVertices)
    {
        var range = VertexRange.Of(triangles.AsSpan(first * 3, count * 3), vertexCount);

        // Which chunk last used each vertex, by number from 1: nothing is cleared between chunks. It spans only
        // the vertices these triangles use, since a stretch of a large mesh split on its own thread mostly uses a
        // small part of it.
        var lastChunk = new int[range.Length];
        var chunk = 1;
        var vertices = 0;
        var start = first;
        var end = first + count;
        var (low, high) = (int.MaxValue, -1);
        for (var t = first; t < end; t++)
        {
            var a = triangles[t * 3];
            var b = triangles[(t * 3) + 1];
            var c = triangles[(t * 3) + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }

            // Counts a repeated new index twice: at worst a chunk closes a vertex or two early.
            var added = (lastChunk[a - range.Low] != chunk ? 1 : 0) + (lastChunk[b - range.Low] != chunk ? 1 : 0) + (lastChunk[c - range.Low] != chunk ? 1 : 0);
            if (vertices + added > maxVertices)
            {
                yield return new MeshChunk(start, t - start, vertices, new VertexRange(low, high));
                chunk++;
                vertices = 0;
                start = t;
                (low, high) = (int.MaxValue, -1);
            }

            vertices += Use(lastChunk, a - range.Low, chunk) + Use(lastChunk, b - range.Low, chunk) + Use(lastChunk, c - range.Low, chunk);
            low = Math.Min(low, Math.Min(a, Math.Min(b, c)));
            high = Math.Max(high, Math.Max(a, Math.Max(b, c)));
        }

        if (high >= 0)
        {
            yield return new MeshChunk(start, end - start, vertices, new VertexRange(low, high));
        }
    }

    private static int Use(int[] lastChunk, int slot, int chunk)
    {
        if (lastChunk[slot] == chunk)
        {
            return 0;
        }

        lastChunk[slot] = chunk;
        return 1;
    }
}
