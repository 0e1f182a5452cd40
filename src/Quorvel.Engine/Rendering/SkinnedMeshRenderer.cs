using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Rendering;

/// <summary>A mesh deformed by bones: vertex positions are blended from the bones' current world placement.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Transform[] Bones { get; set; } = [];

    /// <summary>Skinned positions in world space for the current bone placement (CPU skinning).</summary>
    public Vector3[] SkinnedWorldPositions(out Vector3[] normals)
    {
        var mesh = Mesh!;
        var bindPoses = mesh.BindPoses ?? [];
        var palette = new Matrix4x4[Bones.Length];
        for (var b = 0; b < Bones.Length; b++)
        {
            palette[b] = (b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity) * Bones[b].LocalToWorldMatrix;
        }

        var positions = new Vector3[mesh.Vertices.Length];
        normals = new Vector3[mesh.Vertices.Length];
        var objectMatrix = Transform.LocalToWorldMatrix;
        for (var i = 0; i < positions.Length; i++)
        {
            var skin = BlendAt(i, palette) ?? objectMatrix;
            positions[i] = Vector3.Transform(mesh.Vertices[i], skin);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], skin));
        }

        return positions;
    }

    public override Bounds Bounds
    {
        get
        {
            if (Mesh is null || Mesh.BoneIndices is null || Bones.Length == 0)
            {
                return base.Bounds;
            }

            return Bounds.Of(SkinnedWorldPositions(out _));
        }
    }

    private Matrix4x4? BlendAt(int vertex, Matrix4x4[] palette)
    {
        var mesh = Mesh!;
        if (mesh.BoneIndices is null || mesh.BoneWeights is null || palette.Length == 0)
        {
            return null;
        }

        var idx = mesh.BoneIndices[vertex];
        var w = mesh.BoneWeights[vertex];
        var total = w.X + w.Y + w.Z + w.W;
        if (total <= 1e-6f)
        {
            return null;
        }

        var m = Weighted(palette, idx.X, w.X) + Weighted(palette, idx.Y, w.Y) + Weighted(palette, idx.Z, w.Z) + Weighted(palette, idx.W, w.W);
        return m * (1f / total);
    }

    private static Matrix4x4 Weighted(Matrix4x4[] palette, float index, float weight)
    {
        var i = (int)index;
        return weight == 0f || i < 0 || i >= palette.Length ? default : palette[i] * weight;
    }
}
