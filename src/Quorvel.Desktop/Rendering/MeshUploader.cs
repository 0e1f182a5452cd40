using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Quorvel.Desktop.Rendering;

/// <summary>Puts one packed part on the GPU; call on the thread that owns the window.</summary>
public static unsafe class MeshUploader
{
    public static GpuPart Upload(PackedPart part, bool dynamic)
    {
        var rl = new RlMesh
        {
            VertexCount = part.VertexCount,
            TriangleCount = part.TriangleCount,
            Vertices = part.Positions,
            TexCoords = part.TexCoords,
            Normals = part.Normals,
            Colors = part.Colors,
            TexCoords2 = part.TexCoords2,
            Tangents = part.Tangents,
            Indices = part.Indices,
        };
        Raylib.UploadMesh(ref rl, dynamic);

        // The GPU holds the data now, and the part frees its own copy. Raylib draws indexed whenever the index
        // pointer is set, reading the indices from the GPU, so an indexed part keeps a one-element stand-in
        // from raylib's allocator, which raylib frees when it unloads the mesh.
        rl.Vertices = null;
        rl.TexCoords = null;
        rl.Normals = null;
        rl.Colors = null;
        rl.TexCoords2 = null;
        rl.Tangents = null;
        rl.Indices = part.Indices is null ? null : (ushort*)Raylib.MemAlloc(sizeof(ushort));
        return new GpuPart(rl, part.SourceVertices);
    }
}
