using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Ply;

/// <summary>
/// A mesh whose texture coordinates belong to face corners (a "texcoord" list, as scan tools write a textured mesh):
/// a vertex is split for every coordinate its corners give it, and its normal stays the one of the file's vertex.
/// </summary>
internal static class PlyCornerSplit
{
    /// <param name="cornerTriangles">Three corner numbers a triangle, into <paramref name="corners"/> and <paramref name="uvs"/>.</param>
    public static ImportedMesh Build(string name, PlyVertices vertices, ReadOnlySpan<int> corners, ReadOnlySpan<Vector2> uvs, int[] cornerTriangles)
    {
        var split = new Dictionary<(int Vertex, Vector2 Uv), int>();
        var sources = new GrowingArray<int>(cornerTriangles.Length / 2);
        var splitUVs = new GrowingArray<Vector2>(cornerTriangles.Length / 2);
        var indices = new int[cornerTriangles.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var key = (corners[cornerTriangles[i]], uvs[cornerTriangles[i]]);
            if (!split.TryGetValue(key, out var vertex))
            {
                vertex = sources.Count;
                split.Add(key, vertex);
                sources.Add(key.Item1);

                // v counts from the image's bottom in the file, from its top in the model.
                splitUVs.Add(new Vector2(key.Item2.X, 1 - key.Item2.Y));
            }

            indices[i] = vertex;
        }

        var source = sources.ToArray();
        var positions = source.Select(v => vertices.Positions[v]).ToArray();
        return new ImportedMesh
        {
            Name = name,
            Positions = positions,
            Normals = vertices.Normals is { } normals ? [.. source.Select(v => normals[v])] : NormalGenerator.Smooth(positions, indices, source, vertices.Positions.Length),
            Colors = vertices.Colors is { } colors ? [.. source.Select(v => colors[v])] : null,
            UVs = splitUVs.ToArray(),
            Indices = indices,
        };
    }
}
