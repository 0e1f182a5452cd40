using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Quorvel.Import.ThreeMf;

/// <summary>
/// The model part of a 3MF package as read: its objects, its colour groups (base materials and colour groups, each a
/// list of colours) and its build items. Elements are matched by local name, so the core and material namespaces
/// and their prefixes all serve; anything else is passed over. Objects kept in other parts (the production extension's
/// paths) are named by their components and items.
/// </summary>
internal sealed class ThreeMfDocument
{
    private const string ProductionNamespace = "http://schemas.microsoft.com/3dmanufacturing/production/2015/06";

    private ThreeMfObject? current;
    private List<Vector4>? currentGroup;
    private int currentGroupId;
    private long vertexTotal;
    private long triangleTotal;

    public Dictionary<int, ThreeMfObject> Objects { get; } = [];

    public long VertexCount => vertexTotal;

    public long TriangleCount => triangleTotal;

    public Dictionary<int, Vector4[]> PropertyGroups { get; } = [];

    public List<ThreeMfComponent> BuildItems { get; } = [];

    public static ThreeMfDocument Parse(Stream xml, ImportOptions options, CancellationToken cancellationToken)
    {
        // No DTD and no resolver: an entity that expands a thousandfold, or one that names a file, is refused.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, IgnoreWhitespace = true };
        var document = new ThreeMfDocument();
        try
        {
            using var reader = XmlReader.Create(xml, settings);
            var read = 0;
            while (reader.Read())
            {
                if ((++read & 0xFFFF) == 0)
                {
                    cancellationToken.ThrowIfCancellationRequested();
                }

                if (reader.NodeType == XmlNodeType.Element)
                {
                    // An empty element (<object … />) has no end of its own to close what it opened.
                    var empty = reader.IsEmptyElement;
                    document.Element(reader, options);
                    if (empty)
                    {
                        document.EndElement(reader.LocalName);
                    }
                }
                else if (reader.NodeType == XmlNodeType.EndElement)
                {
                    document.EndElement(reader.LocalName);
                }
            }
        }
        catch (XmlException error)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: its model is not well-formed XML ({error.Message})", error);
        }

        return document;
    }

    private void Element(XmlReader reader, ImportOptions options)
    {
        switch (reader.LocalName)
        {
            case "object":
                current = new ThreeMfObject(Id(reader, "id"), reader.GetAttribute("name") ?? "", Optional(reader, "pid"), Optional(reader, "pindex"));
                Objects[current.Id] = current;
                break;
            case "vertex" when current is not null:
                vertexTotal++;
                VertexLimit.Check(vertexTotal, options);
                current.Vertices.Add(new Vector3(Number(reader, "x"), Number(reader, "y"), Number(reader, "z")));
                break;
            case "triangle" when current is not null:
                if (++triangleTotal > options.MaxTriangles)
                {
                    throw new ModelImportException(ImportFailureKind.Limit, $"The model has too many triangles (more than {options.MaxTriangles:N0}, the most that can be loaded).");
                }

                var p1 = Optional(reader, "p1");
                current.Triangles.Add(new ThreeMfTriangle(
                    Id(reader, "v1"), Id(reader, "v2"), Id(reader, "v3"), Optional(reader, "pid"), p1, OptionalOr(reader, "p2", p1), OptionalOr(reader, "p3", p1)));
                break;
            case "component" when current is not null:
                current.Components.Add(new ThreeMfComponent(Id(reader, "objectid"), Transform(reader), Part(reader)));
                break;
            case "item":
                BuildItems.Add(new ThreeMfComponent(Id(reader, "objectid"), Transform(reader), Part(reader)));
                break;
            case "basematerials" or "colorgroup":
                currentGroupId = Id(reader, "id");
                currentGroup = [];
                PropertyGroups[currentGroupId] = [];
                break;
            case "base" when currentGroup is not null:
                currentGroup.Add(ThreeMfColor.Parse(reader.GetAttribute("displaycolor")));
                break;
            case "color" when currentGroup is not null:
                currentGroup.Add(ThreeMfColor.Parse(reader.GetAttribute("color")));
                break;
        }
    }

    private void EndElement(string name)
    {
        switch (name)
        {
            case "object":
                current = null;
                break;
            case "basematerials" or "colorgroup" when currentGroup is not null:
                PropertyGroups[currentGroupId] = [.. currentGroup];
                currentGroup = null;
                break;
        }
    }

    /// <summary>The production extension's path of the part an object is in, without its leading slash; null when not given.</summary>
    private static string? Part(XmlReader reader) => reader.GetAttribute("path", ProductionNamespace)?.TrimStart('/');

    /// <summary>A 3MF transform: twelve numbers, the 3 × 4 matrix that takes a row vector (x, y, z, 1) to its place.</summary>
    private static Matrix4x4 Transform(XmlReader reader)
    {
        var text = reader.GetAttribute("transform");
        if (text is null)
        {
            return Matrix4x4.Identity;
        }

        var parts = text.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var m = new float[12];
        if (parts.Length != 12 || parts.Select((part, i) => float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out m[i])).Any(ok => !ok))
        {
            throw Corrupt($"the transform \"{Shorten(text)}\" is not twelve numbers");
        }

        return new Matrix4x4(m[0], m[1], m[2], 0, m[3], m[4], m[5], 0, m[6], m[7], m[8], 0, m[9], m[10], m[11], 1);
    }

    private static float Number(XmlReader reader, string name) =>
        float.TryParse(reader.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Corrupt($"a {reader.LocalName} has no number {name}");

    private static int Id(XmlReader reader, string name) =>
        int.TryParse(reader.GetAttribute(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Corrupt($"a {reader.LocalName} has no whole number {name}");

    private static int Optional(XmlReader reader, string name) => OptionalOr(reader, name, -1);

    private static int OptionalOr(XmlReader reader, string name, int fallback) =>
        reader.GetAttribute(name) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    private static ModelImportException Corrupt(string reason) => new(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: {reason}.");
}
