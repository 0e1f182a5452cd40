using System.Runtime.InteropServices;
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The vertex data of one part laid out as raylib uploads it. It lives in native memory, so that packing a large
/// mesh makes no garbage for the collector; it is freed as soon as the part is on the GPU.
/// </summary>
public sealed unsafe class PackedPart : IDisposable
{
    /// <summary>A part of up to <paramref name="capacity"/> vertices, indexed when <paramref name="indexCapacity"/> is above zero.</summary>
    public PackedPart(int capacity, int indexCapacity, int[]? sourceVertices, MeshAttributes attributes = default)
    {
        SourceVertices = sourceVertices;
        var count = (nuint)Math.Max(1, capacity);
        Positions = (float*)NativeMemory.Alloc(count * 3, sizeof(float));
        Normals = (float*)NativeMemory.Alloc(count * 3, sizeof(float));
        TexCoords = (float*)NativeMemory.Alloc(count * 2, sizeof(float));
        Colors = (byte*)NativeMemory.Alloc(count * 4);
        TexCoords2 = attributes.SecondUVs ? (float*)NativeMemory.Alloc(count * 2, sizeof(float)) : null;
        Tangents = attributes.Tangents ? (float*)NativeMemory.Alloc(count * 4, sizeof(float)) : null;
        Indices = indexCapacity > 0 ? (ushort*)NativeMemory.Alloc((nuint)indexCapacity, sizeof(ushort)) : null;
    }

    /// <summary>Position, normal, texture coordinate and colour.</summary>
    private const int VertexBytes = (3 + 3 + 2) * sizeof(float) + 4;

    /// <summary>The native memory the part's written vertices and indices take; the rest of its capacity is never touched.</summary>
    public long Bytes =>
        ((long)VertexCount * (VertexBytes + (TexCoords2 is null ? 0 : 2 * sizeof(float)) + (Tangents is null ? 0 : 4 * sizeof(float))))
        + ((long)IndexCount * sizeof(ushort));

    /// <summary>The vertices written, at most the capacity the part was made with.</summary>
    public int VertexCount { get; set; }

    /// <summary>Triangles as indices into the part's vertices; null for a part drawn as a plain triangle list.</summary>
    public ushort* Indices { get; private set; }

    /// <summary>The indices written, three per triangle.</summary>
    public int IndexCount { get; set; }

    public int TriangleCount => Indices is null ? VertexCount / 3 : IndexCount / 3;

    /// <summary>The bounds of the positions written.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Which mesh vertex each part vertex is, kept for parts whose vertices are replaced later.</summary>
    public int[]? SourceVertices { get; }

    public float* Positions { get; private set; }

    public float* Normals { get; private set; }

    public float* TexCoords { get; private set; }

    /// <summary>Four bytes per vertex.</summary>
    public byte* Colors { get; private set; }

    /// <summary>The second coordinate set; null for a mesh without one.</summary>
    public float* TexCoords2 { get; private set; }

    /// <summary>Four floats per vertex; null for a mesh without tangents.</summary>
    public float* Tangents { get; private set; }

    public void Dispose()
    {
        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(TexCoords);
        NativeMemory.Free(Colors);
        NativeMemory.Free(Indices);
        NativeMemory.Free(TexCoords2);
        NativeMemory.Free(Tangents);
        TexCoords2 = null;
        Tangents = null;
        Positions = null;
        Normals = null;
        TexCoords = null;
        Colors = null;
        Indices = null;
    }
}
