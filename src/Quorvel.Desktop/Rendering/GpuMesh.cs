using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Rendering;

/// <summary>An engine mesh uploaded as one raylib mesh per part, with the bounds of its vertices and the optional attributes it has.</summary>
public sealed class GpuMesh(IReadOnlyList<GpuPart> parts, Bounds localBounds, MeshAttributes attributes = default)
{
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int TangentBuffer = 4;

    public IReadOnlyList<GpuPart> Parts { get; } = parts;

    /// <summary>Bounds in the mesh's own space, computed at upload, so they hold even if the mesh never recomputed its own.</summary>
    public Bounds LocalBounds { get; } = localBounds;

    public bool HasColors => attributes.Colors;

    public bool HasSecondUVs => attributes.SecondUVs;

    public bool HasTangents => attributes.Tangents;

    // Per part: where its gathered vertices go before upload, and whether it takes the mesh's vertices as they are.
    private Vector3[][]? gathered;
    private Vector4[][]? gatheredTangents;
    private bool[]? inOrder;

    /// <summary>
    /// Replaces the vertex positions and normals (e.g. skinned ones) of parts uploaded for it, and their tangents
    /// when it has them and <paramref name="tangents"/> are given.
    /// </summary>
    public void UpdateVertices(Vector3[] positions, Vector3[] normals, Vector4[]? tangents = null)
    {
        if (tangents is not null && attributes.Tangents)
        {
            UpdateTangents(tangents);
        }

        gathered ??= new Vector3[Parts.Count][];
        inOrder ??= [.. Parts.Select(p => p.SourceVertices is { } s && IsIdentity(s))];
        for (var k = 0; k < Parts.Count; k++)
        {
            var (mesh, sources) = Parts[k];
            if (sources is null)
            {
                continue;
            }

            if (inOrder[k] && positions.Length == sources.Length && normals.Length == sources.Length)
            {
                Upload(mesh, PositionBuffer, positions);
                Upload(mesh, NormalBuffer, normals);
                continue;
            }

            var scratch = gathered[k] ??= new Vector3[sources.Length];
            Gather(positions, sources, scratch);
            Upload(mesh, PositionBuffer, scratch);
            Gather(normals, sources, scratch);
            Upload(mesh, NormalBuffer, scratch);
        }
    }

    private void UpdateTangents(Vector4[] tangents)
    {
        gatheredTangents ??= new Vector4[Parts.Count][];
        for (var k = 0; k < Parts.Count; k++)
        {
            var (mesh, sources) = Parts[k];
            if (sources is null)
            {
                continue;
            }

            var scratch = gatheredTangents[k] ??= new Vector4[sources.Length];
            Gather(tangents, sources, scratch);
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, TangentBuffer, (ReadOnlySpan<float>)MemoryMarshal.Cast<Vector4, float>(scratch), 0);
        }
    }

    private static bool IsIdentity(int[] sources)
    {
        for (var i = 0; i < sources.Length; i++)
        {
            if (sources[i] != i)
            {
                return false;
            }
        }

        return true;
    }

    private static void Gather<T>(T[] from, int[] sources, T[] to)
    {
        for (var i = 0; i < sources.Length; i++)
        {
            to[i] = from[sources[i]];
        }
    }

    private static void Upload(Raylib_cs.Mesh mesh, int buffer, Vector3[] values) =>
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, buffer, (ReadOnlySpan<float>)MemoryMarshal.Cast<Vector3, float>(values), 0);
}
