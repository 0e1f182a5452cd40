using System.Numerics;
using Quorvel.Engine.Maths;
using Raylib_cs;
using Color = Quorvel.Engine.Maths.Color;
using EngineMesh = Quorvel.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Quorvel.Desktop;

/// <summary>
/// Copies an engine mesh to the GPU. Every part gets positions, texture coordinates, normals and colours, so the
/// shader never reads an attribute the mesh lacks (missing ones become zero UVs, computed normals, white).
/// </summary>
public static unsafe class MeshUploader
{
    public static GpuMesh Upload(EngineMesh mesh, bool dynamic)
    {
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : ComputedNormals(mesh);
        var parts = new List<(RlMesh, MeshChunk)>();
        foreach (var chunk in MeshChunker.Split(mesh.Vertices.Length, mesh.Triangles))
        {
            parts.Add((UploadChunk(mesh, normals, chunk, dynamic), chunk));
        }

        return new GpuMesh(parts, Bounds.Of(mesh.Vertices));
    }

    private static Vector3[] ComputedNormals(EngineMesh mesh)
    {
        // A scratch copy, so the engine's mesh is left as its owner made it.
        var scratch = new EngineMesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        scratch.RecalculateNormals();
        return scratch.Normals;
    }

    private static RlMesh UploadChunk(EngineMesh mesh, Vector3[] normals, MeshChunk chunk, bool dynamic)
    {
        var count = chunk.SourceVertices.Length;
        var rl = new RlMesh
        {
            VertexCount = count,
            TriangleCount = chunk.Indices.Length / 3,
            Vertices = Alloc<float>(count * 3),
            TexCoords = Alloc<float>(count * 2),
            Normals = Alloc<float>(count * 3),
            Colors = Alloc<byte>(count * 4),
            Indices = Alloc<ushort>(chunk.Indices.Length),
        };
        for (var i = 0; i < count; i++)
        {
            var s = chunk.SourceVertices[i];
            Write(rl.Vertices, i, mesh.Vertices[s]);
            Write(rl.Normals, i, normals[s]);
            var uv = mesh.UV is { } uvs && s < uvs.Length ? uvs[s] : Vector2.Zero;
            rl.TexCoords[i * 2] = uv.X;
            rl.TexCoords[i * 2 + 1] = uv.Y;
            var c = mesh.Colors is { } colors && s < colors.Length ? Color.FromVector4(colors[s]) : Color.White;
            (rl.Colors[i * 4], rl.Colors[i * 4 + 1], rl.Colors[i * 4 + 2], rl.Colors[i * 4 + 3]) = (c.R8, c.G8, c.B8, c.A8);
        }

        chunk.Indices.CopyTo(new Span<ushort>(rl.Indices, chunk.Indices.Length));
        Raylib.UploadMesh(ref rl, dynamic);

        // The GPU holds the vertices now; only the indices stay, because raylib draws indexed when they are set.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.TexCoords);
        Raylib.MemFree(rl.Normals);
        Raylib.MemFree(rl.Colors);
        rl.Vertices = null;
        rl.TexCoords = null;
        rl.Normals = null;
        rl.Colors = null;
        return rl;
    }

    private static void Write(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    /// <summary>Raylib's own allocator, because raylib frees what is left in the mesh when it unloads it.</summary>
    private static T* Alloc<T>(int count)
        where T : unmanaged => (T*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(T)));
}
