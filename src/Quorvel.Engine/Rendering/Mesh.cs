using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Triangle geometry in its object's space. Indices are 32-bit, so a mesh may hold any number of vertices.
/// Front faces wind clockwise as seen by the camera (left-handed space).
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[]? UV { get; set; }

    /// <summary>A second set of texture coordinates, for maps whose <see cref="TextureMapping"/> names it.</summary>
    public Vector2[]? UV2 { get; set; }

    /// <summary>
    /// Per vertex, the unit direction of growing u in xyz and in w the sign (±1) that makes cross(normal, tangent) × w
    /// point up the picture (against growing v): the frame a normal map's directions are given in.
    /// </summary>
    public Vector4[]? Tangents { get; set; }

    public Vector4[]? Colors { get; set; }

    public int[] Triangles { get; set; } = [];

    /// <summary>Per vertex: four joint indices into the skin's bones and their weights.</summary>
    public Vector4[]? BoneIndices { get; set; }

    public Vector4[]? BoneWeights { get; set; }

    /// <summary>Inverse bind matrices of the skin's bones, matching <see cref="BoneIndices"/>.</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>Blend shapes, each with one offset per vertex; a renderer's weights mix them in.</summary>
    public BlendShape[] BlendShapes { get; set; } = [];

    public int Version { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Recomputes the bounds and tells the renderer to upload again.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.Of(Vertices);
        Version++;
    }

    /// <summary>Smooth normals from the triangles, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            var a = Triangles[i];
            var b = Triangles[i + 1];
            var c = Triangles[i + 2];

            // Clockwise front faces in a left-handed space: this cross product points out of the front.
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
    }
}
