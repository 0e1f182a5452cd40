using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// A mesh deformed by bones: vertex positions are blended from the bones' current world placement (CPU skinning).
/// Influences on bones the renderer does not have are left out and the remaining weights renormalised; a vertex
/// without any usable influence follows the renderer's own object.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>Below this many vertices a mesh is skinned on the calling thread alone.</summary>
    private const int ParallelFrom = 16_384;

    private const int VerticesPerTask = 8_192;

    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Matrix4x4[] palette = [];
    private Matrix4x4[] skinnedWith = [];
    private Mesh? skinnedMesh;
    private int skinnedVersion = -1;

    public Transform[] Bones { get; set; } = [];

    /// <summary>
    /// Skinned positions and normals in world space for the current bone placement. The arrays are reused: they stay
    /// valid until the pose changes. Asking again for an unchanged pose skins nothing.
    /// </summary>
    public Vector3[] SkinnedWorldPositions(out Vector3[] skinnedNormals)
    {
        var mesh = Mesh!;
        UpdatePalette(mesh);
        if (mesh != skinnedMesh || mesh.Version != skinnedVersion || !palette.AsSpan().SequenceEqual(skinnedWith))
        {
            Skin(mesh);
            skinnedMesh = mesh;
            skinnedVersion = mesh.Version;
            skinnedWith = [.. palette];
        }

        skinnedNormals = normals;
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

    /// <summary>One matrix per bone, bind pose then the bone's world placement, and the object's own matrix last.</summary>
    private void UpdatePalette(Mesh mesh)
    {
        var bindPoses = mesh.BindPoses ?? [];
        if (palette.Length != Bones.Length + 1)
        {
            palette = new Matrix4x4[Bones.Length + 1];
        }

        for (var b = 0; b < Bones.Length; b++)
        {
            palette[b] = (b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity) * Bones[b].LocalToWorldMatrix;
        }

        palette[Bones.Length] = Transform.LocalToWorldMatrix;
    }

    private void Skin(Mesh mesh)
    {
        var count = mesh.Vertices.Length;
        if (positions.Length != count)
        {
            positions = new Vector3[count];
            normals = new Vector3[count];
        }

        if (count < ParallelFrom)
        {
            SkinRange(mesh, 0, count);
            return;
        }

        Parallel.For(0, (count + VerticesPerTask - 1) / VerticesPerTask, chunk =>
            SkinRange(mesh, chunk * VerticesPerTask, Math.Min(count, (chunk + 1) * VerticesPerTask)));
    }

    private void SkinRange(Mesh mesh, int from, int to)
    {
        var vertices = mesh.Vertices;
        var sourceNormals = mesh.Normals;
        var indices = mesh.BoneIndices;
        var weights = mesh.BoneWeights;
        var bones = Bones.Length;
        var objectMatrix = palette[bones];
        for (var i = from; i < to; i++)
        {
            var v = vertices[i];
            var n = i < sourceNormals.Length ? sourceNormals[i] : Vector3.Zero;
            var p = Vector3.Zero;
            var q = Vector3.Zero;
            var total = 0f;
            if (indices is not null && weights is not null && i < indices.Length && i < weights.Length)
            {
                var idx = indices[i];
                var w = weights[i];
                Add(idx.X, w.X);
                Add(idx.Y, w.Y);
                Add(idx.Z, w.Z);
                Add(idx.W, w.W);
            }

            if (total > 1e-6f)
            {
                positions[i] = p / total;
                normals[i] = q.LengthSquared() > 0f ? Vector3.Normalize(q) : q;
            }
            else
            {
                positions[i] = Vector3.Transform(v, objectMatrix);
                normals[i] = Vector3.Normalize(Vector3.TransformNormal(n, objectMatrix));
            }

            void Add(float index, float weight)
            {
                var b = (int)index;
                if (weight > 0f && b >= 0 && b < bones)
                {
                    ref readonly var m = ref palette[b];
                    p += Vector3.Transform(v, m) * weight;
                    q += Vector3.TransformNormal(n, m) * weight;
                    total += weight;
                }
            }
        }
    }
}
