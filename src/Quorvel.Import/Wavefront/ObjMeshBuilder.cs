using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Wavefront;

/// <summary>
/// Collects the faces of one (object or group, material) pair and turns them into a mesh:
/// polygons are triangulated, equal corners share a vertex, and the result is converted to engine axes.
/// </summary>
internal sealed class ObjMeshBuilder(string name, string? materialName)
{
    private readonly List<ObjFaceRun> runs = [];
    private int cornerCount;
    private int triangleCount;

    public string Name { get; } = name;

    public string? MaterialName { get; } = materialName;

    /// <summary>Adds the chunk's face, joining the previous run when it directly follows it.</summary>
    public void AddFace(ObjChunk chunk, int face, int firstCorner)
    {
        var last = runs.Count > 0 ? runs[^1] : null;
        if (last is null || last.Chunk != chunk || last.FirstFace + last.FaceCount != face)
        {
            last = new ObjFaceRun(chunk, face, firstCorner);
            runs.Add(last);
        }

        last.FaceCount++;
        var size = chunk.FaceSizes[face];
        cornerCount += size;
        triangleCount += size - 2;
    }

    public ImportedMesh Build(ObjVertexData vertices)
    {
        var triangulator = new PolygonTriangulator();
        // Shared corners are the rule, so the distinct ones are expected to number about the positions.
        var table = new ObjCornerTable(Math.Min(cornerCount, vertices.Positions.Length));
        // Every polygon of n corners becomes n - 2 triangles, so the index count is known before triangulating.
        var indices = new int[triangleCount * 3];
        var written = 0;
        var polygon = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var run in runs)
        {
            var chunkCorners = CollectionsMarshal.AsSpan(run.Chunk.Corners);
            var sizes = CollectionsMarshal.AsSpan(run.Chunk.FaceSizes).Slice(run.FirstFace, run.FaceCount);
            var first = run.FirstCorner;
            foreach (var size in sizes)
            {
                var corners = chunkCorners.Slice(first, size);
                first += size;
                if (size == 3)
                {
                    foreach (var corner in corners)
                    {
                        indices[written++] = table.VertexOf(corner);
                    }

                    continue;
                }

                polygon.Clear();
                foreach (var corner in corners)
                {
                    polygon.Add(vertices.Positions[corner.Position]);
                }

                triangles.Clear();
                triangulator.Triangulate(CollectionsMarshal.AsSpan(polygon), triangles);
                foreach (var local in triangles)
                {
                    indices[written++] = table.VertexOf(corners[local]);
                }
            }
        }

        var mesh = ToMesh(table.Corners, indices, vertices);
        Handedness.ConvertMesh(mesh);
        return mesh;
    }

    private ImportedMesh ToMesh(ReadOnlySpan<ObjCorner> corners, int[] indices, ObjVertexData vertices)
    {
        var positions = new Vector3[corners.Length];
        var allHaveNormals = true;
        var anyHasUv = false;
        for (var i = 0; i < corners.Length; i++)
        {
            positions[i] = vertices.Positions[corners[i].Position];
            allHaveNormals &= corners[i].Normal >= 0;
            anyHasUv |= corners[i].Uv >= 0;
        }

        var mesh = new ImportedMesh { Name = Name, Positions = positions, Indices = indices };
        mesh.Normals = allHaveNormals
            ? Map(corners, corner => NormalGenerator.NormalizeOrFallback(vertices.Normals[corner.Normal]))
            : NormalGenerator.Smooth(positions, indices);
        if (anyHasUv)
        {
            // OBJ measures v from the bottom of the image; the engine samples from the top.
            mesh.UVs = Map(corners, corner => corner.Uv >= 0 ? FlipV(vertices.Uvs[corner.Uv]) : Vector2.Zero);
        }

        if (vertices.Colors is { } colors)
        {
            mesh.Colors = Map(corners, corner => colors[corner.Position]);
        }

        return mesh;
    }

    private static T[] Map<T>(ReadOnlySpan<ObjCorner> corners, Func<ObjCorner, T> attribute)
    {
        var values = new T[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            values[i] = attribute(corners[i]);
        }

        return values;
    }

    private static Vector2 FlipV(Vector2 uv) => new(uv.X, 1 - uv.Y);
}
