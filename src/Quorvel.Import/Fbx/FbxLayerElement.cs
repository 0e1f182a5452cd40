namespace Quorvel.Import.Fbx;

/// <summary>
/// One per-corner attribute of a geometry (normals, UVs, colours, material numbers): its values and
/// how a corner finds its entry, by corner, by control point, by polygon or one for all, directly or
/// through an index list.
/// </summary>
internal sealed class FbxLayerElement
{
    private readonly Mapping mapping;
    private readonly int[]? index;

    private FbxLayerElement(Mapping mapping, int[]? index, double[] values, int width)
    {
        this.mapping = mapping;
        this.index = index;
        Values = values;
        Width = width;
    }

    private enum Mapping
    {
        ByCorner,
        ByControlPoint,
        ByPolygon,
        AllSame,
    }

    public double[] Values { get; }

    /// <summary>Numbers per entry: 3 for normals, 2 for UVs, 4 for colours, 1 for material numbers.</summary>
    public int Width { get; }

    public int EntryCount => Values.Length / Width;

    /// <summary>True when corners at the same control point always get the same entry.</summary>
    public bool IsPerControlPoint => mapping is Mapping.ByControlPoint or Mapping.AllSame;

    /// <summary>The geometry's first element of <paramref name="kind"/>, or null when it has none or it is unreadable.</summary>
    public static FbxLayerElement? First(FbxNode geometry, string kind, string valuesName, string indexName, int width) =>
        geometry.Child(kind) is { } element ? Of(element, valuesName, indexName, width) : null;

    /// <summary>One element record, or null when it is unreadable.</summary>
    public static FbxLayerElement? Of(FbxNode element, string valuesName, string indexName, int width)
    {
        var mapping = element.ChildString("MappingInformationType") switch
        {
            "ByPolygonVertex" => Mapping.ByCorner,
            "ByVertice" or "ByVertex" or "ByControlPoint" => Mapping.ByControlPoint,
            "ByPolygon" => Mapping.ByPolygon,
            "AllSame" => Mapping.AllSame,
            _ => (Mapping?)null,
        };
        var values = element.ChildDoubles(valuesName);
        if (mapping is null || values.Length < width)
        {
            return null;
        }

        var indexed = element.ChildString("ReferenceInformationType") is "IndexToDirect" or "Index";

        // Material numbers are an index list in themselves.
        return new FbxLayerElement(mapping.Value, indexed && width > 1 ? element.ChildInts(indexName) : null, values, width);
    }

    /// <summary>The entry a corner uses, or -1 where the file gives none.</summary>
    public int EntryOf(int corner, int controlPoint, int polygon)
    {
        var at = mapping switch
        {
            Mapping.ByCorner => corner,
            Mapping.ByControlPoint => controlPoint,
            Mapping.ByPolygon => polygon,
            _ => 0,
        };
        if (index is not null)
        {
            at = (uint)at < (uint)index.Length ? index[at] : -1;
        }

        return (uint)at < (uint)EntryCount ? at : -1;
    }
}
