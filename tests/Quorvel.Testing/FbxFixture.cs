namespace Quorvel.Testing;

/// <summary>A small scene of another exporter's kind, written with <see cref="FbxWriter"/>.</summary>
public static class FbxFixture
{
    /// <summary>
    /// A unit box of six quads on a model placed at (1, 2, 3), normals per corner, UVs through an index,
    /// one material whose diffuse map is <paramref name="png"/> embedded in the file.
    /// </summary>
    public static List<FbxRecord> TexturedBox(byte[] png, params FbxRecord[] modelProperties)
    {
        double[] points = [0, 0, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0, 0, 0, 1, 1, 0, 1, 1, 1, 1, 0, 1, 1];
        int[][] quads = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 1, 5, 4], [2, 3, 7, 6], [1, 2, 6, 5], [0, 4, 7, 3]];
        double[][] faceNormals = [[0, 0, -1], [0, 0, 1], [0, -1, 0], [0, 1, 0], [1, 0, 0], [-1, 0, 0]];
        var corners = quads.SelectMany(quad => new[] { quad[0], quad[1], quad[2], ~quad[3] }).ToArray();
        var normals = faceNormals.SelectMany(normal => Enumerable.Repeat(normal, 4).SelectMany(n => n)).ToArray();
        var properties = new FbxRecord("Properties70").With(FbxRecord.Vector("Lcl Translation", 1, 2, 3));
        properties.Children.AddRange(modelProperties);
        return
        [
            new FbxRecord("FBXHeaderExtension").With(new FbxRecord("FBXVersion", 7400)),
            new FbxRecord("Objects").With(
                new FbxRecord("Model", 10L, "Box\0\u0001Model", "Mesh").With(properties),
                new FbxRecord("Geometry", 20L, "Box\0\u0001Geometry", "Mesh").With(
                    new FbxRecord("Vertices", points),
                    new FbxRecord("PolygonVertexIndex", corners),
                    new FbxRecord("LayerElementNormal", 0).With(
                        new FbxRecord("MappingInformationType", "ByPolygonVertex"),
                        new FbxRecord("ReferenceInformationType", "Direct"),
                        new FbxRecord("Normals", normals)),
                    new FbxRecord("LayerElementUV", 0).With(
                        new FbxRecord("MappingInformationType", "ByPolygonVertex"),
                        new FbxRecord("ReferenceInformationType", "IndexToDirect"),
                        new FbxRecord("UV", new double[] { 0, 0, 1, 0, 1, 1, 0, 1 }),
                        new FbxRecord("UVIndex", Enumerable.Range(0, 24).Select(i => i % 4).ToArray())),
                    new FbxRecord("LayerElementMaterial", 0).With(
                        new FbxRecord("MappingInformationType", "AllSame"),
                        new FbxRecord("ReferenceInformationType", "IndexToDirect"),
                        new FbxRecord("Materials", new[] { 0 }))),
                new FbxRecord("Material", 30L, "Paint\0\u0001Material", "").With(new FbxRecord("Properties70").With(
                    FbxRecord.Vector("DiffuseColor", 1, 0.5, 0.25))),
                new FbxRecord("Texture", 40L, "Checker\0\u0001Texture", "").With(
                    new FbxRecord("FileName", @"D:\elsewhere\checker.png"),
                    new FbxRecord("RelativeFilename", "checker.png")),
                new FbxRecord("Video", 50L, "Checker\0\u0001Video", "Clip").With(new FbxRecord("Content", png))),
            new FbxRecord("Connections").With(
                new FbxRecord("C", "OO", 10L, 0L),
                new FbxRecord("C", "OO", 20L, 10L),
                new FbxRecord("C", "OO", 30L, 10L),
                new FbxRecord("C", "OP", 40L, 30L, "DiffuseColor"),
                new FbxRecord("C", "OO", 50L, 40L)),
        ];
    }

    /// <summary>
    /// The same box whose diffuse map is a file named <paramref name="reference"/>, relative as the exporter wrote
    /// it, and absolute under a folder of the machine it was made on.
    /// </summary>
    public static List<FbxRecord> BoxWithTextureFile(string reference)
    {
        var records = TexturedBox([]);
        var objects = records.Single(r => r.Name == "Objects").Children;
        objects.RemoveAll(r => r.Name == "Video");
        var texture = objects.Single(r => r.Name == "Texture");
        texture.Children.Clear();
        texture.Children.AddRange([new FbxRecord("FileName", @"D:\elsewhere\" + reference.Replace('/', '\\')), new FbxRecord("RelativeFilename", reference)]);
        return records;
    }
}
