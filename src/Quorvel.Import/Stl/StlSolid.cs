using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Stl;

/// <summary>The triangles of one ASCII STL solid as read, in file axes.</summary>
internal sealed class StlSolid(string name)
{
    public string Name { get; } = name;

    /// <summary>Three corners per triangle.</summary>
    public List<Vector3> Corners { get; } = [];

    /// <summary>One stored facet normal per triangle.</summary>
    public List<Vector3> Normals { get; } = [];

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        Corners.AddRange([a, b, c]);
        Normals.Add(normal);
    }

    public ImportedMesh ToMesh(string fallbackName)
    {
        var mesh = FlatMeshBuilder.Allocate(Name.Length > 0 ? Name : fallbackName, Normals.Count);
        for (var t = 0; t < Normals.Count; t++)
        {
            FlatMeshBuilder.WriteTriangle(mesh, t, Corners[3 * t], Corners[(3 * t) + 1], Corners[(3 * t) + 2], Normals[t]);
        }

        return mesh;
    }
}
