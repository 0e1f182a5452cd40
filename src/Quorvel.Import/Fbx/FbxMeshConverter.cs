using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Turns one geometry into meshes, one per material it uses. Where every attribute is given per control
/// point, the control points are the vertices; otherwise every polygon corner becomes one. Polygons are
/// triangulated in file winding, the model's geometric offset is applied, and the result is converted to
/// engine axes.
/// </summary>
internal sealed class FbxMeshConverter
{
    private readonly PolygonTriangulator triangulator = new();
    private readonly List<int> polygonTriangles = [];
    private readonly List<Vector3> polygonCorners = [];
    private readonly List<int> polygonVertices = [];

    /// <summary>A mesh and, per vertex, the control point it came from (skin weights are per control point).</summary>
    public sealed record Part(ImportedMesh Mesh, int[] ControlPoints, int LocalMaterial);

    /// <summary>How many vertices <see cref="Convert"/> makes of a geometry, for the limit check before building.</summary>
    public static long VertexCount(FbxObject geometry) => SharesControlPoints(geometry.Node)
        ? geometry.Node.ChildDoubles("Vertices").Length / 3
        : geometry.Node.Child("PolygonVertexIndex")?.Ints().Length ?? 0;

    public List<Part> Convert(FbxObject geometry, string name, Matrix4x4 placement, CancellationToken cancellationToken)
    {
        var node = geometry.Node;
        var points = ToVectors(node.ChildDoubles("Vertices"));
        var corners = node.ChildInts("PolygonVertexIndex");
        var (normals, uvs, colors) = Attributes(node);
        var materials = FbxLayerElement.First(node, "LayerElementMaterial", "Materials", "", 1);
        var builders = new Dictionary<int, Builder>();
        var perPoint = SharesControlPoints(normals, uvs, colors);

        // With one material the vertex count is known up front, so the lists never grow.
        var expected = materials is null || materials.EntryCount == 1 ? (perPoint ? points.Length : corners.Length) : 0;
        var polygon = 0;
        for (var start = 0; start < corners.Length; polygon++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var end = start;
            while (end < corners.Length && corners[end] >= 0)
            {
                end++;
            }

            end = Math.Min(end + 1, corners.Length);
            var material = materials?.EntryOf(start, 0, polygon) is >= 0 and var entry ? (int)materials.Values[entry] : 0;
            if (!builders.TryGetValue(material, out var builder))
            {
                builders[material] = builder = new Builder(normals is not null, uvs is not null, colors is not null, perPoint ? points.Length : 0, expected);
            }

            AddPolygon(builder, start, end, polygon, corners, points, normals, uvs, colors);
            start = end;
        }

        return [.. builders.OrderBy(pair => pair.Key).Select(pair => pair.Value.Finish(name, pair.Key, placement))];
    }

    private static (FbxLayerElement? Normals, FbxLayerElement? Uvs, FbxLayerElement? Colors) Attributes(FbxNode geometry) => (
        FbxLayerElement.First(geometry, "LayerElementNormal", "Normals", "NormalsIndex", 3),
        FbxLayerElement.First(geometry, "LayerElementUV", "UV", "UVIndex", 2),
        FbxLayerElement.First(geometry, "LayerElementColor", "Colors", "ColorIndex", 4));

    private static bool SharesControlPoints(FbxNode geometry)
    {
        var (normals, uvs, colors) = Attributes(geometry);
        return SharesControlPoints(normals, uvs, colors);
    }

    private static bool SharesControlPoints(params FbxLayerElement?[] elements) => elements.All(element => element?.IsPerControlPoint ?? true);

    private void AddPolygon(Builder builder, int start, int end, int polygon, int[] corners, Vector3[] points,
        FbxLayerElement? normals, FbxLayerElement? uvs, FbxLayerElement? colors)
    {
        var count = end - start;
        if (count < 3)
        {
            return;
        }

        polygonCorners.Clear();
        polygonVertices.Clear();
        for (var corner = start; corner < end; corner++)
        {
            var point = corners[corner] < 0 ? ~corners[corner] : corners[corner];
            var position = (uint)point < (uint)points.Length ? points[point] : throw new InvalidDataException($"corner {corner} names point {point}, which does not exist");
            polygonVertices.Add(builder.VertexFor(position, point, Entry3(normals, corner, point, polygon), Entry2(uvs, corner, point, polygon), Entry4(colors, corner, point, polygon)));
            polygonCorners.Add(position);
        }

        if (count == 3)
        {
            builder.Indices.AddRange(polygonVertices);
            return;
        }

        polygonTriangles.Clear();
        triangulator.Triangulate(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(polygonCorners), polygonTriangles);
        foreach (var local in polygonTriangles)
        {
            builder.Indices.Add(polygonVertices[local]);
        }
    }

    private static Vector3 Entry3(FbxLayerElement? element, int corner, int point, int polygon) =>
        element?.EntryOf(corner, point, polygon) is >= 0 and var at
            ? new Vector3((float)element.Values[at * 3], (float)element.Values[(at * 3) + 1], (float)element.Values[(at * 3) + 2])
            : Vector3.Zero;

    private static Vector2 Entry2(FbxLayerElement? element, int corner, int point, int polygon) =>
        element?.EntryOf(corner, point, polygon) is >= 0 and var at
            ? new Vector2((float)element.Values[at * 2], (float)element.Values[(at * 2) + 1])
            : Vector2.Zero;

    private static Vector4 Entry4(FbxLayerElement? element, int corner, int point, int polygon) =>
        element?.EntryOf(corner, point, polygon) is >= 0 and var at
            ? new Vector4((float)element.Values[at * 4], (float)element.Values[(at * 4) + 1], (float)element.Values[(at * 4) + 2], (float)element.Values[(at * 4) + 3])
            : Vector4.One;

    private static Vector3[] ToVectors(double[] values)
    {
        var vectors = new Vector3[values.Length / 3];
        for (var i = 0; i < vectors.Length; i++)
        {
            vectors[i] = new Vector3((float)values[i * 3], (float)values[(i * 3) + 1], (float)values[(i * 3) + 2]);
        }

        return vectors;
    }

    /// <summary>The growing vertex lists of one material's mesh.</summary>
    private sealed class Builder
    {
        private readonly bool hasNormals;
        private readonly bool hasUvs;
        private readonly bool hasColors;
        private readonly List<Vector3> normals;
        private readonly List<Vector2> uvs;
        private readonly List<Vector4> colors;
        private readonly List<int> controlPoints;

        /// <summary>The vertex made for each control point, when vertices are shared by control point; else null.</summary>
        private readonly int[]? vertexOfPoint;

        public Builder(bool hasNormals, bool hasUvs, bool hasColors, int sharedPoints, int expectedVertices)
        {
            (this.hasNormals, this.hasUvs, this.hasColors) = (hasNormals, hasUvs, hasColors);
            Positions = new List<Vector3>(expectedVertices);
            controlPoints = new List<int>(expectedVertices);
            normals = new List<Vector3>(hasNormals ? expectedVertices : 0);
            uvs = new List<Vector2>(hasUvs ? expectedVertices : 0);
            colors = new List<Vector4>(hasColors ? expectedVertices : 0);
            if (sharedPoints > 0)
            {
                vertexOfPoint = new int[sharedPoints];
                Array.Fill(vertexOfPoint, -1);
            }
        }

        public List<Vector3> Positions { get; }

        public List<int> Indices { get; } = [];

        /// <summary>The vertex for a corner: the control point's own when vertices are shared, else a new one.</summary>
        public int VertexFor(Vector3 position, int controlPoint, Vector3 normal, Vector2 uv, Vector4 color)
        {
            if (vertexOfPoint is not null && vertexOfPoint[controlPoint] >= 0)
            {
                return vertexOfPoint[controlPoint];
            }

            var vertex = Positions.Count;
            if (vertexOfPoint is not null)
            {
                vertexOfPoint[controlPoint] = vertex;
            }

            Positions.Add(position);
            controlPoints.Add(controlPoint);
            if (hasNormals)
            {
                normals.Add(normal);
            }

            if (hasUvs)
            {
                // The file measures v from the bottom of the image; the engine samples from the top.
                uvs.Add(new Vector2(uv.X, 1 - uv.Y));
            }

            if (hasColors)
            {
                colors.Add(color);
            }

            return vertex;
        }

        public Part Finish(string name, int localMaterial, Matrix4x4 placement)
        {
            var mesh = new ImportedMesh
            {
                Name = name,
                Positions = [.. Positions],
                Indices = [.. Indices],
                UVs = hasUvs ? [.. uvs] : null,
                Colors = hasColors ? [.. colors] : null,
            };
            var normalPlacement = placement;
            if (!placement.IsIdentity)
            {
                for (var i = 0; i < mesh.Positions.Length; i++)
                {
                    mesh.Positions[i] = Vector3.Transform(mesh.Positions[i], placement);
                }

                // Normals follow the inverse transpose, so scaled geometry keeps them perpendicular.
                normalPlacement = Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            }

            mesh.Normals = hasNormals
                ? [.. normals.Select(n => NormalGenerator.NormalizeOrFallback(Vector3.TransformNormal(n, normalPlacement)))]
                : NormalGenerator.Smooth(mesh.Positions, mesh.Indices);
            Handedness.ConvertMesh(mesh);
            return new Part(mesh, [.. controlPoints], localMaterial);
        }
    }
}
