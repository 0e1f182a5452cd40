using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Tests;

/// <summary>Geometric checks shared by the reader tests.</summary>
internal static class MeshAssert
{
    /// <summary>
    /// The side triangle t faces in engine axes. The engine's front faces run clockwise when seen in
    /// its left-handed space, which makes the plain cross product of the edges point to the front.
    /// </summary>
    public static Vector3 FrontNormal(ImportedMesh mesh, int triangle)
    {
        var a = mesh.Positions[mesh.Indices[3 * triangle]];
        var b = mesh.Positions[mesh.Indices[(3 * triangle) + 1]];
        var c = mesh.Positions[mesh.Indices[(3 * triangle) + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    public static void ValidIndices(ImportedMesh mesh)
    {
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, index => Assert.InRange(index, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        if (mesh.UVs is not null)
        {
            Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        }
    }
}
