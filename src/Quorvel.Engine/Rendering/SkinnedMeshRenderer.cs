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
    private Vector4[]? tangents;
    private Matrix4x4[] palette = [];
    private Matrix4x4[] skinnedWith = [];
    private readonly Dictionary<Transform, Matrix4x4> worldOf = new();
    private Mesh? skinnedMesh;
    private bool wasMorphed;
    private int skinnedVersion = -1;
    private Influence[] influences = [];
    private (Mesh? Mesh, int Version, int Bones) influencesFor;

    public Transform[] Bones { get; set; } = [];

    /// <summary>
    /// The tangents turned with the skin, in world space, for the pose <see cref="SkinnedWorldPositions"/> last
    /// skinned; null when the mesh has none. Blend shapes do not move them: the shader squares them to the normal.
    /// </summary>
    public Vector4[]? SkinnedTangents => tangents;

    /// <summary>
    /// Skinned positions and normals in world space for the current bone placement. The arrays are reused: they stay
    /// valid until the pose changes. Asking again for an unchanged pose skins nothing.
    /// </summary>
    public Vector3[] SkinnedWorldPositions(out Vector3[] skinnedNormals)
    {
        var mesh = Mesh!;
        UpdatePalette(mesh);
        // Blend shapes move the vertices before the bones do.
        var morphed = IsMorphed;
        if (mesh != skinnedMesh || mesh.Version != skinnedVersion || morphed || wasMorphed || !palette.AsSpan().SequenceEqual(skinnedWith))
        {
            wasMorphed = morphed;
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

        var hasTangents = mesh.Tangents is { } given && given.Length == count;
        tangents = hasTangents ? tangents?.Length == count ? tangents : new Vector4[count] : null;

        if (influencesFor != (mesh, mesh.Version, Bones.Length))
        {
            influences = Influence.Of(mesh, Bones.Length);
            influencesFor = (mesh, mesh.Version, Bones.Length);
        }

        var vertices = MorphedVertices(out var vertexNormals);
        if (count < ParallelFrom)
        {
            SkinRange(vertices, vertexNormals, 0, count);
            return;
        }

        Parallel.For(0, (count + VerticesPerTask - 1) / VerticesPerTask, chunk =>
            SkinRange(vertices, vertexNormals, chunk * VerticesPerTask, Math.Min(count, (chunk + 1) * VerticesPerTask)));
    }

    private void SkinRange(Vector3[] ownVertices, Vector3[] ownNormals, int from, int to)
    {
        var count = to - from;
        var vertices = ownVertices.AsSpan(from, count);

        // A mesh whose normals fall short has zero normals for the rest.
        var sourceNormals = ownNormals.Length >= to ? ownNormals.AsSpan(from, count) : new Vector3[count];
        var weights = influences.AsSpan(from, count);
        var outPositions = positions.AsSpan(from, count);
        var outNormals = normals.AsSpan(from, count);
        var sourceTangents = tangents is null ? default : Mesh!.Tangents.AsSpan(from, count);
        var outTangents = tangents is null ? default : tangents.AsSpan(from, count);
        ref var rows = ref Unsafe.As<Matrix4x4, Vector4>(ref MemoryMarshal.GetArrayDataReference(palette));
        ref var own = ref Unsafe.Add(ref rows, Bones.Length * 4);
        for (var i = 0; i < vertices.Length; i++)
        {
            // The blend of the vertex's bones, row by row: x, y and z axes, then the translation.
            ref readonly var f = ref weights[i];
            Vector4 x, y, z, w;
            if (f.Count == 0)
            {
                (x, y, z, w) = (own, Unsafe.Add(ref own, 1), Unsafe.Add(ref own, 2), Unsafe.Add(ref own, 3));
            }
            else
            {
                ref var r = ref Unsafe.Add(ref rows, f.B0 * 4);
                (x, y, z, w) = (r * f.W0, Unsafe.Add(ref r, 1) * f.W0, Unsafe.Add(ref r, 2) * f.W0, Unsafe.Add(ref r, 3) * f.W0);
                if (f.Count > 1)
                {
                    Add(ref Unsafe.Add(ref rows, f.B1 * 4), f.W1, ref x, ref y, ref z, ref w);
                    if (f.Count > 2)
                    {
                        Add(ref Unsafe.Add(ref rows, f.B2 * 4), f.W2, ref x, ref y, ref z, ref w);
                        if (f.Count > 3)
                        {
                            Add(ref Unsafe.Add(ref rows, f.B3 * 4), f.W3, ref x, ref y, ref z, ref w);
                        }
                    }
                }
            }

            var v = vertices[i];
            var p = (x * v.X) + (y * v.Y) + (z * v.Z) + w;
            outPositions[i] = new Vector3(p.X, p.Y, p.Z);
            var n = sourceNormals[i];
            var q = (x * n.X) + (y * n.Y) + (z * n.Z);
            var turned = new Vector3(q.X, q.Y, q.Z);
            var length = turned.LengthSquared();
            outNormals[i] = length > 0f ? turned / MathF.Sqrt(length) : turned;
            if (!outTangents.IsEmpty)
            {
                var t = sourceTangents[i];
                var r = (x * t.X) + (y * t.Y) + (z * t.Z);
                var along = new Vector3(r.X, r.Y, r.Z);
                outTangents[i] = new Vector4(along.LengthSquared() > 0f ? Vector3.Normalize(along) : along, t.W);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(ref Vector4 row, float weight, ref Vector4 x, ref Vector4 y, ref Vector4 z, ref Vector4 w)
    {
        x += row * weight;
        y += Unsafe.Add(ref row, 1) * weight;
        z += Unsafe.Add(ref row, 2) * weight;
        w += Unsafe.Add(ref row, 3) * weight;
    }

    /// <summary>
    /// A vertex's usable influences, worked out once per mesh: the bones it names that exist, with positive
    /// weights renormalised to sum to one, first in the record; none when nothing usable is left.
    /// </summary>
    private readonly record struct Influence(int Count, int B0, int B1, int B2, int B3, float W0, float W1, float W2, float W3)
    {
        public static Influence[] Of(Mesh mesh, int bones)
        {
            var result = new Influence[mesh.Vertices.Length];
            var indices = mesh.BoneIndices;
            var weights = mesh.BoneWeights;
            if (indices is null || weights is null)
            {
                return result;
            }

            Span<int> b = stackalloc int[4];
            Span<float> w = stackalloc float[4];
            for (var i = 0; i < result.Length && i < indices.Length && i < weights.Length; i++)
            {
                var (index, weight) = (indices[i], weights[i]);
                ReadOnlySpan<float> ids = [index.X, index.Y, index.Z, index.W];
                ReadOnlySpan<float> ws = [weight.X, weight.Y, weight.Z, weight.W];
                var count = 0;
                var total = 0f;
                for (var k = 0; k < 4; k++)
                {
                    var bone = (int)ids[k];
                    if (ws[k] > 0f && float.IsFinite(ws[k]) && bone >= 0 && bone < bones)
                    {
                        (b[count], w[count]) = (bone, ws[k]);
                        total += ws[k];
                        count++;
                    }
                }

                if (total > 1e-6f)
                {
                    var scale = 1f / total;
                    result[i] = new Influence(count, b[0], b[1], b[2], b[3], w[0] * scale, w[1] * scale, w[2] * scale, w[3] * scale);
                }

                b.Clear();
                w.Clear();
            }

            return result;
        }
    }
}
