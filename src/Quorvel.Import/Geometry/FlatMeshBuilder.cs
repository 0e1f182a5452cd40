using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Turns a right-handed triangle soup (three corners per triangle, one normal per triangle) into an
/// engine-axes mesh with flat shading: every triangle gets its own three vertices.
/// </summary>
internal static class FlatMeshBuilder
{
    /// <summary>Writes triangle <paramref name="triangle"/> into the mesh arrays, already converted to engine axes.</summary>
    public static void WriteTriangle(ImportedMesh mesh, int triangle, Vector3 a, Vector3 b, Vector3 c, Vector3 storedNormal)
    {
        // A zero or broken stored normal is common in exported STL; the corners then say which way the face points.
        var normal = storedNormal.LengthSquared() > 1e-12f && float.IsFinite(storedNormal.LengthSquared())
            ? Vector3.Normalize(storedNormal)
            : NormalGenerator.FaceNormal(a, b, c);
        var first = triangle * 3;
        var engineNormal = Handedness.Point(normal);
        mesh.Positions[first] = Handedness.Point(a);
        mesh.Positions[first + 1] = Handedness.Point(b);
        mesh.Positions[first + 2] = Handedness.Point(c);
        mesh.Normals[first] = engineNormal;
        mesh.Normals[first + 1] = engineNormal;
        mesh.Normals[first + 2] = engineNormal;

        // Mirroring z flips the winding; swapping the last two corners restores the front face.
        mesh.Indices[first] = first;
        mesh.Indices[first + 1] = first + 2;
        mesh.Indices[first + 2] = first + 1;
    }

    public static ImportedMesh Allocate(string name, int triangleCount)
    {
        var vertexCount = triangleCount * 3;
        return new ImportedMesh
        {
            Name = name,
            Positions = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Indices = new int[vertexCount],
        };
    }
}
