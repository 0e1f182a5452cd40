namespace Quorvel.Desktop.Rendering;

/// <summary>
/// A stretch of a mesh's triangle list whose triangles use at most as many vertices as 16-bit indices reach:
/// where it starts and ends, how many distinct vertices its valid triangles use and the range they lie in. The
/// chunk's own vertex list and indices are made only when it is packed, so a plan of the whole mesh costs next to
/// no memory.
/// </summary>
public sealed record MeshChunk(int FirstTriangle, int TriangleCount, int VertexCount, VertexRange Vertices);
