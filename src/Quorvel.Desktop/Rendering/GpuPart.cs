using RlMesh = Raylib_cs.Mesh;

namespace Quorvel.Desktop.Rendering;

/// <summary>One uploaded part; <see cref="SourceVertices"/> maps its vertices to the mesh's when they are replaced later.</summary>
public readonly record struct GpuPart(RlMesh Mesh, int[]? SourceVertices);
