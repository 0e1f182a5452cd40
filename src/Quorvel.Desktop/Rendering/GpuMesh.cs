using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Rendering;

/// <summary>An engine mesh uploaded as one raylib mesh per part, with the bounds of its vertices.</summary>
public sealed class GpuMesh(IReadOnlyList<GpuPart> parts, Bounds localBounds)
{
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;

    public IReadOnlyList<GpuPart> Parts { get; } = parts;

    /// <summary>Bounds in the mesh's own space, computed at upload, so they hold even if the mesh never recomputed its own.</summary>
    public Bounds LocalBounds { get; } = localBounds;

    /// <summary>Replaces the vertex positions and normals (e.g. skinned ones) of parts uploaded for it.</summary>
    public void UpdateVertices(Vector3[] positions, Vector3[] normals)
    {
        foreach (var (mesh, sources) in Parts)
        {
            if (sources is null)
            {
                continue;
            }

            var p = new float[sources.Length * 3];
            var n = new float[p.Length];
            for (var i = 0; i < sources.Length; i++)
            {
                var s = sources[i];
                (p[i * 3], p[i * 3 + 1], p[i * 3 + 2]) = (positions[s].X, positions[s].Y, positions[s].Z);
                (n[i * 3], n[i * 3 + 1], n[i * 3 + 2]) = (normals[s].X, normals[s].Y, normals[s].Z);
            }

            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, PositionBuffer, (ReadOnlySpan<float>)p, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, NormalBuffer, (ReadOnlySpan<float>)n, 0);
        }
    }
}
