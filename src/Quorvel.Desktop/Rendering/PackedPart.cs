using System.Runtime.InteropServices;
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The vertex data of one part laid out as raylib uploads it. It lives in native memory, so that packing a large
/// mesh makes no garbage for the collector; it is freed as soon as the part is on the GPU.
/// </summary>
public sealed unsafe class PackedPart : IDisposable
{
    public PackedPart(int capacity, ushort[]? indices, int[]? sourceVertices)
    {
        Indices = indices;
        SourceVertices = sourceVertices;
        var count = (nuint)Math.Max(1, capacity);
        Positions = (float*)NativeMemory.Alloc(count * 3, sizeof(float));
        Normals = (float*)NativeMemory.Alloc(count * 3, sizeof(float));
        TexCoords = (float*)NativeMemory.Alloc(count * 2, sizeof(float));
        Colors = (byte*)NativeMemory.Alloc(count * 4);
    }

    /// <summary>The vertices written, at most the capacity the part was made with.</summary>
    public int VertexCount { get; set; }

    /// <summary>Triangles as indices into the part's vertices; null for a part drawn as a plain triangle list.</summary>
    public ushort[]? Indices { get; }

    public int TriangleCount => Indices is null ? VertexCount / 3 : Indices.Length / 3;

    /// <summary>The bounds of the positions written.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Which mesh vertex each part vertex is, kept for parts whose vertices are replaced later.</summary>
    public int[]? SourceVertices { get; }

    public float* Positions { get; private set; }

    public float* Normals { get; private set; }

    public float* TexCoords { get; private set; }

    /// <summary>Four bytes per vertex.</summary>
    public byte* Colors { get; private set; }

    public void Dispose()
    {
        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(TexCoords);
        NativeMemory.Free(Colors);
        Positions = null;
        Normals = null;
        TexCoords = null;
        Colors = null;
    }
}
