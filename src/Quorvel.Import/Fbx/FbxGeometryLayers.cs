using System.Numerics;

namespace Quorvel.Import.Fbx;

/// <summary>
/// What the mesh conversion reads of one geometry: control points, the corner list (a polygon ends at a
/// negative, bit-inverted point number), the per-corner attributes and the material numbers. Tangents and binormals
/// are those of the first texture coordinates, which every map reads.
/// </summary>
/// <param name="Binormals">Up the picture (growing v) beside each tangent; only its side of the normal and tangent is used.</param>
internal sealed record FbxGeometryLayers(
    Vector3[] Points, int[] Corners, FbxLayerElement? Normals, FbxLayerElement? Uvs, FbxLayerElement? Colors, FbxLayerElement? Materials,
    FbxLayerElement? Tangents = null, FbxLayerElement? Binormals = null, FbxLayerElement? SecondUvs = null)
{
    /// <summary>Whether every attribute is given per control point, so the control points can be the vertices.</summary>
    public bool PerPoint { get; } = SharesControlPoints(Normals, Uvs, Colors, Tangents, Binormals, SecondUvs);

    /// <summary>The names of the texture coordinate sets in order, by which a texture names the set it reads ("UVSet").</summary>
    public string[] UvSetNames { get; init; } = [];

    public static FbxGeometryLayers Of(FbxNode geometry)
    {
        var (normals, uvs, colors, tangents, binormals) = Attributes(geometry);
        return new(ToVectors(geometry.ChildDoubles("Vertices")), geometry.ChildInts("PolygonVertexIndex"), normals, uvs, colors,
            FbxLayerElement.First(geometry, "LayerElementMaterial", "Materials", "", 1), tangents, tangents is null ? null : binormals, SecondUvsOf(geometry))
        {
            UvSetNames = [.. geometry.ChildrenNamed("LayerElementUV").Select(set => set.ChildString("Name"))],
        };
    }

    public static bool SharesControlPoints(FbxNode geometry)
    {
        var (normals, uvs, colors, tangents, binormals) = Attributes(geometry);
        return SharesControlPoints(normals, uvs, colors, tangents, binormals, SecondUvsOf(geometry));
    }

    private static FbxLayerElement? SecondUvsOf(FbxNode geometry) =>
        geometry.ChildrenNamed("LayerElementUV").Skip(1).FirstOrDefault() is { } second ? FbxLayerElement.Of(second, "UV", "UVIndex", 2) : null;

    /// <summary>The local material of the polygon that starts at corner <paramref name="start"/>.</summary>
    public int MaterialOf(int start, int polygon) =>
        Materials?.EntryOf(start, 0, polygon) is >= 0 and var entry ? (int)Materials.Values[entry] : 0;

    private static (FbxLayerElement? Normals, FbxLayerElement? Uvs, FbxLayerElement? Colors, FbxLayerElement? Tangents, FbxLayerElement? Binormals) Attributes(FbxNode geometry) => (
        FbxLayerElement.First(geometry, "LayerElementNormal", "Normals", "NormalsIndex", 3),
        FbxLayerElement.First(geometry, "LayerElementUV", "UV", "UVIndex", 2),
        FbxLayerElement.First(geometry, "LayerElementColor", "Colors", "ColorIndex", 4),
        FbxLayerElement.First(geometry, "LayerElementTangent", "Tangents", "TangentsIndex", 3),
        FbxLayerElement.First(geometry, "LayerElementBinormal", "Binormals", "BinormalsIndex", 3));

    private static bool SharesControlPoints(params FbxLayerElement?[] elements) => elements.All(element => element?.IsPerControlPoint ?? true);

    private static Vector3[] ToVectors(double[] values)
    {
        var vectors = new Vector3[values.Length / 3];
        for (var i = 0; i < vectors.Length; i++)
        {
            vectors[i] = new Vector3((float)values[i * 3], (float)values[(i * 3) + 1], (float)values[(i * 3) + 2]);
        }

        return vectors;
    }
}
