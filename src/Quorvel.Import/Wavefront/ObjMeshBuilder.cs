using System.Buffers;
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
            var chunkCorners = run.Chunk.Corners;
            var sizes = CollectionsMarshal.AsSpan(run.Chunk.FaceSizes).Slice(run.FirstFace, run.FaceCount);
            var first = run.FirstCorner;
            foreach (var size in sizes)
            {
                if (size == 3)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        indices[written++] = table.VertexOf(chunkCorners[first + k]);
                    }

                    first += size;
                    continue;
                }

                polygon.Clear();
                for (var k = 0; k < size; k++)
                {
                    polygon.Add(vertices.Positions[chunkCorners[first + k].Position]);
                }

                triangles.Clear();
                triangulator.Triangulate(CollectionsMarshal.AsSpan(polygon), triangles);
                foreach (var local in triangles)
                {
                    indices[written++] = table.VertexOf(chunkCorners[first + local]);
                }

                first += size;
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
            : SmoothNormals(corners, positions, indices, vertices.Positions.Length);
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

    /// <summary>
    /// Corners made from the same "v" line share a normal: the file says which vertices coincide, so no
    /// table of positions is needed. Each distinct position line gets a slot of its own.
    /// </summary>
    private static Vector3[] SmoothNormals(ReadOnlySpan<ObjCorner> corners, Vector3[] positions, int[] indices, int positionLines)
    {
        var slotOfLine = ArrayPool<int>.Shared.Rent(positionLines);
        try
        {
            Array.Fill(slotOfLine, -1, 0, positionLines);
            var slotOfVertex = new int[corners.Length];
            var slots = 0;
            for (var i = 0; i < corners.Length; i++)
            {
                ref var slot = ref slotOfLine[corners[i].Position];
                if (slot < 0)
                {
                    slot = slots++;
                }

                slotOfVertex[i] = slot;
            }

            return NormalGenerator.Smooth(positions, indices, slotOfVertex, slots);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(slotOfLine);
        }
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
