using System.Numerics;
using EngineMesh = Quorvel.Engine.Rendering.Mesh;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The arrays of an engine mesh as they were when its upload began; the upload reads only these, so it may run on
/// worker threads while the mesh's owner goes on.
/// </summary>
public sealed record MeshArrays(Vector3[] Vertices, Vector3[] Normals, Vector2[]? Uvs, Vector4[]? Colors, int[] Triangles, Vector2[]? Uvs2 = null, Vector4[]? Tangents = null)
{
    public static MeshArrays Of(EngineMesh mesh) => new(mesh.Vertices, mesh.Normals, mesh.UV, mesh.Colors, mesh.Triangles, mesh.UV2, mesh.Tangents);

    /// <summary>The attributes beyond position, normal, coordinates and colour that the mesh has, and its parts carry.</summary>
    public MeshAttributes Attributes => new(Colors is { Length: > 0 }, Uvs2 is { Length: > 0 }, Tangents is { Length: > 0 });

    /// <summary>These arrays with smooth normals in place of missing ones.</summary>
    public MeshArrays WithNormals()
    {
        if (Normals.Length == Vertices.Length)
        {
            return this;
        }

        // A scratch mesh, so the engine's mesh is left as its owner made it.
        var scratch = new EngineMesh { Vertices = Vertices, Triangles = Triangles };
        scratch.RecalculateNormals();
        return this with { Normals = scratch.Normals };
    }
}
