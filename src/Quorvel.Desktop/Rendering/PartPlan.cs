namespace Quorvel.Desktop.Rendering;

/// <summary>
/// One part of a mesh as it will be drawn: either a run of whole triangles drawn without indices, or, when
/// <see cref="Chunk"/> is set, a chunk with its own 16-bit indices.
/// </summary>
public sealed record PartPlan(int FirstTriangle, int TriangleCount, MeshChunk? Chunk = null);
