using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorvel.Import;

/// <summary>
/// Collects the faces of one (object or group, material) pair and turns them into a mesh:
/// polygons are triangulated, equal corners share a vertex, and the result is converted to engine axes.
/// </summary>
internal sealed class ObjMeshBuilder(string name, string? materialName)
{
    public string Name { get; } = name;

    public string? MaterialName { get; } = materialName;

    public List<ObjFaceRef> Faces { get; } = [];

    public ImportedMesh Build(ObjVertexData vertices)
    {
        var triangulator = new PolygonTriangulator();
        var vertexOfCorner = new Dictionary<ObjCorner, int>();
        var uniqueCorners = new List<ObjCorner>();
        var indices = new List<int>(Faces.Count * 3);
        var polygon = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var face in Faces)
        {
            var corners = CollectionsMarshal.AsSpan(face.Chunk.Corners).Slice(face.FirstCorner, face.CornerCount);
            if (corners.Length == 3)
            {
                foreach (var corner in corners)
                {
                    indices.Add(VertexOf(corner, vertexOfCorner, uniqueCorners));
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
                indices.Add(VertexOf(corners[local], vertexOfCorner, uniqueCorners));
            }
        }

        var mesh = ToMesh(uniqueCorners, indices.ToArray(), vertices);
        Handedness.ConvertMesh(mesh);
        return mesh;
    }

    private static int VertexOf(ObjCorner corner, Dictionary<ObjCorner, int> vertexOfCorner, List<ObjCorner> uniqueCorners)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(vertexOfCorner, corner, out var exists);
        if (!exists)
        {
            slot = uniqueCorners.Count;
            uniqueCorners.Add(corner);
        }

        return slot;
    }

    private ImportedMesh ToMesh(List<ObjCorner> corners, int[] indices, ObjVertexData vertices)
    {
        var positions = new Vector3[corners.Count];
        var allHaveNormals = true;
        var anyHasUv = false;
        for (var i = 0; i < corners.Count; i++)
        {
            positions[i] = vertices.Positions[corners[i].Position];
            allHaveNormals &= corners[i].Normal >= 0;
            anyHasUv |= corners[i].Uv >= 0;
        }

        var mesh = new ImportedMesh { Name = Name, Positions = positions, Indices = indices };
        mesh.Normals = allHaveNormals
            ? [.. corners.Select(corner => NormalGenerator.NormalizeOrFallback(vertices.Normals[corner.Normal]))]
            : NormalGenerator.Smooth(positions, indices);
        if (anyHasUv)
        {
            // OBJ measures v from the bottom of the image; the engine samples from the top.
            mesh.UVs = [.. corners.Select(corner => corner.Uv >= 0 ? FlipV(vertices.Uvs[corner.Uv]) : Vector2.Zero)];
        }

        if (vertices.Colors is { } colors)
        {
            mesh.Colors = [.. corners.Select(corner => colors[corner.Position])];
        }

        return mesh;
    }

    private static Vector2 FlipV(Vector2 uv) => new(uv.X, 1 - uv.Y);
}
