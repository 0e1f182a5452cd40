/*
 * Builds 3MF packages in memory as a zip of XML parts. A caller makes object XML with MeshObject
 * or Box, wraps it with Model into a whole model document, and hands that to Package, which
 * returns the file's bytes. Names, attributes, transforms and resources go in unescaped and
 * unchecked, so callers must pass text that is already valid XML.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Quorvel.Testing;

/// <summary>Writes 3MF packages: the content types, the relationship to the model part, and the model XML given.</summary>
public static class ThreeMfWriter
{
    public const string CoreNamespace = "http://schemas.microsoft.com/3dmanufacturing/core/2015/02";

    public const string MaterialNamespace = "http://schemas.microsoft.com/3dmanufacturing/material/2015/02";

    public const string ProductionNamespace = "http://schemas.microsoft.com/3dmanufacturing/production/2015/06";

    /// <summary>A package whose model part is <paramref name="modelXml"/>, with further model parts (name, XML) as slicers write them.</summary>
    public static byte[] Package(string modelXml, params (string Name, string Xml)[] otherParts)
    {
        // The zip entry's name has no leading slash; the relationship target below adds one.
        const string modelPart = "3D/3dmodel.model";
        using var memory = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so the bytes are complete only
        // after this block.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "[Content_Types].xml", """
                <?xml version="1.0" encoding="UTF-8"?>
                <Types xmlns="http://schemas.openxmlformats.org/package/2006/content-types">
                  <Default Extension="rels" ContentType="application/vnd.openxmlformats-package.relationships+xml"/>
                  <Default Extension="model" ContentType="application/vnd.ms-package.3dmanufacturing-3dmodel+xml"/>
                </Types>
                """);
            Add(zip, "_rels/.rels", $"""
                <?xml version="1.0" encoding="UTF-8"?>
                <Relationships xmlns="http://schemas.openxmlformats.org/package/2006/relationships">
                  <Relationship Target="/{modelPart}" Id="rel0" Type="http://schemas.microsoft.com/3dmanufacturing/2013/01/3dmodel"/>
                </Relationships>
                """);
            Add(zip, modelPart, modelXml);
            // The root relationship names the first model part alone. A further part's name must
            // end in .model to fall under the content type declared above.
            foreach (var (name, xml) in otherParts)
            {
                Add(zip, name, xml);
            }
        }

        return memory.ToArray();
    }

    /// <summary>A model part: the resources' XML, then build items as (object id, transform or null).</summary>
    public static string Model(string resources, params (int ObjectId, string? Transform)[] items)
    {
        var build = new StringBuilder();
        foreach (var (id, transform) in items)
        {
            // A null transform leaves the attribute out; an empty string still writes it, with no
            // value.
            build.Append(CultureInfo.InvariantCulture, $"<item objectid=\"{id}\"{(transform is null ? "" : $" transform=\"{transform}\"")}/>");
        }

        // The raw string strips the indentation, so the XML declaration comes first, as XML
        // demands. Resources may use the m and p prefixes because they are declared here.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <model unit="millimeter" xml:lang="en-US" xmlns="{CoreNamespace}" xmlns:m="{MaterialNamespace}" xmlns:p="{ProductionNamespace}">
              <resources>{resources}</resources>
              <build>{build}</build>
            </model>
            """;
    }

    /// <summary>An object holding a mesh; <paramref name="triangles"/> are written as given (attributes included).</summary>
    public static string MeshObject(int id, string name, IEnumerable<Vector3> vertices, IEnumerable<string> triangles, string extraAttributes = "")
    {
        var xml = new StringBuilder().Append(CultureInfo.InvariantCulture, $"<object id=\"{id}\" name=\"{name}\" type=\"model\" {extraAttributes}><mesh><vertices>");
        foreach (var v in vertices)
        {
            // Invariant culture keeps the decimal point where the machine's locale would write 0.5
            // as 0,5.
            xml.Append(CultureInfo.InvariantCulture, $"<vertex x=\"{v.X}\" y=\"{v.Y}\" z=\"{v.Z}\"/>");
        }

        xml.Append("</vertices><triangles>");
        foreach (var t in triangles)
        {
            xml.Append("<triangle ").Append(t).Append("/>");
        }

        return xml.Append("</triangles></mesh></object>").ToString();
    }

    /// <summary>The twelve triangles of an axis-aligned box, wound counter-clockwise seen from outside.</summary>
    public static string Box(int id, string name, Vector3 min, Vector3 max, string extraAttributes = "")
    {
        // The bits of a corner's index choose max over min: bit 0 for X, bit 1 for Y, bit 2 for Z.
        // Corner 5 is max X, min Y, max Z.
        Vector3[] corners = [.. Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z))];
        // The outward winding relies on min lying below max on each axis; swapping one axis turns
        // the faces inward.
        int[][] quads = [[0, 2, 3, 1], [4, 5, 7, 6], [0, 1, 5, 4], [2, 6, 7, 3], [0, 4, 6, 2], [1, 3, 7, 5]];
        // Each quad splits at its first corner and keeps its winding: 0, 2, 3, 1 gives 0, 2, 3 and
        // 0, 3, 1.
        var triangles = quads.SelectMany(q => new[] { $"v1=\"{q[0]}\" v2=\"{q[1]}\" v3=\"{q[2]}\"", $"v1=\"{q[0]}\" v2=\"{q[2]}\" v3=\"{q[3]}\"" });
        return MeshObject(id, name, corners, triangles, extraAttributes);
    }

    private static void Add(ZipArchive zip, string name, string text)
    {
        // An archive being created allows one open entry at a time, so this stream must close
        // before the next Add.
        using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
