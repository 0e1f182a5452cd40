using System.Buffers;
using System.Numerics;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Merges the corners of a run that are the same vertex in every attribute. A flat-shaded soup repeats each corner
/// in every triangle around it that lies in the same plane, so merging lets the GPU store and shade it once.
/// </summary>
public static class RunWelder
{
    /// <summary>
    /// Writes the distinct source vertices of the corners in first-use order into <paramref name="distinct"/> and each
    /// corner's index among them into <paramref name="indices"/>; returns how many are distinct.
    /// </summary>
    public static int Weld(MeshArrays mesh, ReadOnlySpan<int> corners, Span<int> distinct, Span<ushort> indices)
    {
        if (corners.Length > MeshChunker.MaxVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(corners), "A run holds at most as many corners as 16-bit indices reach.");
        }

        // Open addressing at most half full; a slot holds a distinct vertex's number plus one, zero when empty.
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(2, corners.Length * 2));
        var table = ArrayPool<int>.Shared.Rent(size);
        Array.Clear(table, 0, size);
        var count = 0;
        try
        {
            for (var i = 0; i < corners.Length; i++)
            {
                var source = corners[i];
                for (var slot = Hash(mesh, source) & (size - 1); ; slot = (slot + 1) & (size - 1))
                {
                    if (table[slot] == 0)
                    {
                        distinct[count] = source;
                        table[slot] = ++count;
                        indices[i] = (ushort)(count - 1);
                        break;
                    }

                    if (Same(mesh, distinct[table[slot] - 1], source))
                    {
                        indices[i] = (ushort)(table[slot] - 1);
                        break;
                    }
                }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(table);
        }

        return count;
    }

    /// <summary>
    /// Mixes the bit patterns of position and normal. The framework's generic hash of two vectors has no
    /// precompiled form and ran unoptimised for the millions of corners of a large soup. Adding zero turns −0
    /// into 0, so corners that compare equal hash alike.
    /// </summary>
    private static int Hash(MeshArrays mesh, int vertex)
    {
        var (p, n) = (mesh.Vertices[vertex] + Vector3.Zero, mesh.Normals[vertex] + Vector3.Zero);
        var hash = Mix(Mix(Mix(Mix(Mix(Mix(17u, p.X), p.Y), p.Z), n.X), n.Y), n.Z);
        return (int)(hash ^ (hash >> 15));
    }

    private static uint Mix(uint hash, float value) => (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 0x9E3779B1u;

    private static bool Same(MeshArrays mesh, int a, int b) =>
        a == b || (mesh.Vertices[a] == mesh.Vertices[b] && mesh.Normals[a] == mesh.Normals[b] && Uv(mesh.Uvs, a) == Uv(mesh.Uvs, b) && Color(mesh, a) == Color(mesh, b)
            && Uv(mesh.Uvs2, a) == Uv(mesh.Uvs2, b) && Tangent(mesh, a) == Tangent(mesh, b));

    private static Vector2 Uv(Vector2[]? uvs, int vertex) => uvs is not null && vertex < uvs.Length ? uvs[vertex] : Vector2.Zero;

    private static Vector4 Tangent(MeshArrays mesh, int vertex) => mesh.Tangents is { } tangents && vertex < tangents.Length ? tangents[vertex] : Vector4.Zero;

    private static Vector4 Color(MeshArrays mesh, int vertex) => mesh.Colors is { } colors && vertex < colors.Length ? colors[vertex] : Vector4.One;
}
