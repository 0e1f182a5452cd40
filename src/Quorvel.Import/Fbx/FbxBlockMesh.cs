using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.Import.Fbx;

/// <summary>
/// The vertices and triangles that one block of polygons gives one material, numbered within the block; the
/// blocks are joined in order afterwards. Where the control points are the vertices, a point's vertex is made at
/// its first use in the block.
/// </summary>
internal sealed class FbxBlockMesh
{
    private readonly bool hasNormals;
    private readonly bool hasUvs;
    private readonly bool hasColors;
    private readonly bool hasTangents;
    private readonly bool hasSecondUvs;

    /// <summary>The vertex made for each control point from <see cref="pointLow"/> on, when vertices are shared by control point; else null.</summary>
    private readonly int[]? vertexOfPoint;
    private readonly int pointLow;

    public FbxBlockMesh(FbxGeometryLayers layers, int pointLow, int pointCount, int expectedVertices, int expectedIndices)
    {
        (hasNormals, hasUvs, hasColors, hasTangents) = (layers.Normals is not null, layers.Uvs is not null, layers.Colors is not null, layers.Tangents is not null);
        hasSecondUvs = layers.SecondUvs is not null;
        Positions = new(expectedVertices);
        ControlPoints = new(expectedVertices);
        Normals = new(hasNormals ? expectedVertices : 0);
        Uvs = new(hasUvs ? expectedVertices : 0);
        Colors = new(hasColors ? expectedVertices : 0);
        Tangents = new(hasTangents ? expectedVertices : 0);
        SecondUvs = new(hasSecondUvs ? expectedVertices : 0);
        Indices = new(expectedIndices);
        if (layers.PerPoint)
        {
            this.pointLow = pointLow;
            vertexOfPoint = new int[pointCount];
            Array.Fill(vertexOfPoint, -1);
        }
    }

    public GrowingArray<Vector3> Positions { get; }

    public GrowingArray<Vector3> Normals { get; }

    public GrowingArray<Vector2> Uvs { get; }

    public GrowingArray<Vector4> Colors { get; }

    public GrowingArray<Vector4> Tangents { get; }

    public GrowingArray<Vector2> SecondUvs { get; }

    /// <summary>Per vertex, the control point it came from.</summary>
    public GrowingArray<int> ControlPoints { get; }

    public GrowingArray<int> Indices { get; }

    /// <summary>The control point's vertex made earlier in this block, or -1.</summary>
    public int Existing(int controlPoint) => vertexOfPoint is null ? -1 : vertexOfPoint[controlPoint - pointLow];

    public int Add(Vector3 position, int controlPoint, Vector3 normal, (Vector2 First, Vector2 Second) uvs, Vector4 color, Vector4 tangent)
    {
        var vertex = Positions.Count;
        if (vertexOfPoint is not null)
        {
            vertexOfPoint[controlPoint - pointLow] = vertex;
        }

        Positions.Add(position);
        ControlPoints.Add(controlPoint);
        if (hasNormals)
        {
            Normals.Add(normal);
        }

        // The file measures v from the bottom of the image; the engine samples from the top.
        if (hasUvs)
        {
            Uvs.Add(new Vector2(uvs.First.X, 1 - uvs.First.Y));
        }

        if (hasSecondUvs)
        {
            SecondUvs.Add(new Vector2(uvs.Second.X, 1 - uvs.Second.Y));
        }

        if (hasColors)
        {
            Colors.Add(color);
        }

        if (hasTangents)
        {
            Tangents.Add(tangent);
        }

        return vertex;
    }
}
