using System.Numerics;

namespace Quorvel.Import.Geometry;

/// <summary>Builds vertex normals for meshes whose file has none.</summary>
internal static class NormalGenerator
{
    /// <summary>Used where a triangle has no area to give a direction.</summary>
    public static readonly Vector3 Fallback = Vector3.UnitY;

    /// <summary>
    /// Area-weighted smooth normals. Vertices at the same position share one normal, so UV seams
    /// do not show as creases. Assumes counter-clockwise front faces in the mesh's current axes.
    /// </summary>
    public static Vector3[] Smooth(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var slotOfVertex = new int[positions.Length];
        var slots = new Dictionary<Vector3, int>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            if (!slots.TryGetValue(positions[i], out var slot))
            {
                slot = slots.Count;
                slots.Add(positions[i], slot);
            }

            slotOfVertex[i] = slot;
        }

        return Smooth(positions, indices, slotOfVertex, slots.Count);
    }

    /// <summary>
    /// The same, for formats that already say which vertices share a position (an OBJ corner's position
    /// number): <paramref name="slotOfVertex"/> names each vertex's shared position, below <paramref name="slotCount"/>.
    /// Needs no lookup table, which for meshes of millions of vertices is most of the memory.
    /// </summary>
    public static Vector3[] Smooth(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<int> slotOfVertex, int slotCount)
    {
        var sums = new Vector3[slotCount];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            // The cross product's length is twice the area, which gives the weighting for free.
            var faceNormal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[slotOfVertex[a]] += faceNormal;
            sums[slotOfVertex[b]] += faceNormal;
            sums[slotOfVertex[c]] += faceNormal;
        }

        var normals = new Vector3[positions.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = NormalizeOrFallback(sums[slotOfVertex[i]]);
        }

        return normals;
    }

    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => NormalizeOrFallback(Vector3.Cross(b - a, c - a));

    public static Vector3 NormalizeOrFallback(Vector3 value)
    {
        var length = value.Length();
        return length > 1e-20f && float.IsFinite(length) ? value / length : Fallback;
    }
}
