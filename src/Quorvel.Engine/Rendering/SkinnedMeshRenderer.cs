using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    private readonly Dictionary<Transform, Matrix4x4> worldOf = new();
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
            if (skinnedWith.Length != palette.Length)
            {
                skinnedWith = new Matrix4x4[palette.Length];
            }

            palette.CopyTo(skinnedWith, 0);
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

        worldOf.Clear();
        for (var b = 0; b < Bones.Length; b++)
        {
            palette[b] = (b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity) * WorldMatrix(Bones[b]);
        }

        palette[Bones.Length] = WorldMatrix(Transform);
    }

    /// <summary>
    /// A transform's world matrix, each ancestor's worked out once per pose: a chain of bones would otherwise walk
    /// its whole length again for every bone.
    /// </summary>
    private Matrix4x4 WorldMatrix(Transform t)
    {
        if (worldOf.TryGetValue(t, out var known))
        {
            return known;
        }

        var world = t.Parent is null ? t.LocalMatrix : t.LocalMatrix * WorldMatrix(t.Parent);
        worldOf[t] = world;
        return world;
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
        var count = to - from;
        var vertices = mesh.Vertices.AsSpan(from, count);
        // A mesh whose normals or influences fall short has none for the rest: zero normals, and no bones.
        var sourceNormals = mesh.Normals.Length >= to ? mesh.Normals.AsSpan(from, count) : new Vector3[count];
        var indices = mesh.BoneIndices is { } bi && bi.Length >= to ? bi.AsSpan(from, count) : new Vector4[count];
        var weights = mesh.BoneWeights is { } bw && bw.Length >= to ? bw.AsSpan(from, count) : new Vector4[count];
        var outPositions = positions.AsSpan(from, count);
        var outNormals = normals.AsSpan(from, count);
        var bones = Bones.Length;
        ref var rows = ref Unsafe.As<Matrix4x4, Vector4>(ref MemoryMarshal.GetArrayDataReference(palette));
        for (var i = 0; i < vertices.Length; i++)
        {
            // The blend of the vertex's bones, row by row: x, y and z axes, then the translation.
            Vector4 x = default, y = default, z = default, w = default;
            var total = 0f;
            var idx = indices[i];
            var weight = weights[i];
            Add(ref rows, bones, idx.X, weight.X, ref x, ref y, ref z, ref w, ref total);
            Add(ref rows, bones, idx.Y, weight.Y, ref x, ref y, ref z, ref w, ref total);
            Add(ref rows, bones, idx.Z, weight.Z, ref x, ref y, ref z, ref w, ref total);
            Add(ref rows, bones, idx.W, weight.W, ref x, ref y, ref z, ref w, ref total);
            if (total <= 1e-6f)
            {
                ref var own = ref Unsafe.Add(ref rows, bones * 4);
                (x, y, z, w, total) = (own, Unsafe.Add(ref own, 1), Unsafe.Add(ref own, 2), Unsafe.Add(ref own, 3), 1f);
            }

            var v = vertices[i];
            var p = (x * v.X) + (y * v.Y) + (z * v.Z) + w;

            // Weights that do not add up to one are renormalised; most do, and are left as they are.
            outPositions[i] = MathF.Abs(total - 1f) > 1e-5f ? new Vector3(p.X, p.Y, p.Z) / total : new Vector3(p.X, p.Y, p.Z);
            var n = sourceNormals[i];
            var q = (x * n.X) + (y * n.Y) + (z * n.Z);
            var turned = new Vector3(q.X, q.Y, q.Z);
            var length = turned.LengthSquared();
            outNormals[i] = length > 0f ? turned / MathF.Sqrt(length) : turned;
        }
    }

    /// <summary>Adds one influence to the vertex's blend, unless it has no weight or names a bone that is not there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(ref Vector4 rows, int bones, float index, float weight, ref Vector4 x, ref Vector4 y, ref Vector4 z, ref Vector4 w, ref float total)
    {
        var b = (int)index;
        if (weight > 0f && (uint)b < (uint)bones)
        {
            ref var row = ref Unsafe.Add(ref rows, b * 4);
            x += row * weight;
            y += Unsafe.Add(ref row, 1) * weight;
            z += Unsafe.Add(ref row, 2) * weight;
            w += Unsafe.Add(ref row, 3) * weight;
            total += weight;
        }
    }
}
