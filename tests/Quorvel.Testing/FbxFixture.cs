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

    /// <summary>
    /// The textured box with a blend shape of as many channels, each at <paramref name="percent"/> and with shapes that
    /// move control point 6, the corner (1, 1, 1), along the file's z: by default one shape lifting it by 2 (with no
    /// full weights written), else one per entry of <paramref name="shapes"/> with its full weight and lift. A take
    /// animates the first channel from 0 to 100 % over a second.
    /// </summary>
    public static List<FbxRecord> BoxWithBlendShapes(byte[] png, int channels, double percent = 50, params (double FullWeight, double Lift)[] shapes)
    {
        var records = TexturedBox(png);
        var objects = records.Single(r => r.Name == "Objects").Children;
        var links = records.Single(r => r.Name == "Connections").Children;
        var second = (long)46_186_158_000;
        objects.Add(new FbxRecord("Deformer", 60L, "Morph\0\u0001Deformer", "BlendShape"));
        links.Add(new FbxRecord("C", "OO", 60L, 20L));
        var lifts = shapes.Length == 0 ? [2.0] : shapes.Select(shape => shape.Lift).ToArray();
        for (var c = 0; c < channels; c++)
        {
            var channel = 100L + (10 * c);
            var record = new FbxRecord("Deformer", channel, $"Lift{c}\0\u0001SubDeformer", "BlendShapeChannel").With(new FbxRecord("Properties70").With(new FbxRecord("P", "DeformPercent", "Number", "", "A", percent)));
            if (shapes.Length > 0)
            {
                record.Children.Add(new FbxRecord("FullWeights", shapes.Select(shape => shape.FullWeight).ToArray()));
            }

            objects.Add(record);
            links.Add(new FbxRecord("C", "OO", channel, 60L));
            for (var s = 0; s < lifts.Length; s++)
            {
                var shape = channel + 1 + s;
                objects.Add(new FbxRecord("Geometry", shape, $"Lift{c}.{s}\0\u0001Geometry", "Shape").With(new FbxRecord("Indexes", new[] { 6 }), new FbxRecord("Vertices", new double[] { 0, 0, lifts[s] })));
                links.Add(new FbxRecord("C", "OO", shape, channel));
            }
        }

        objects.AddRange([
            new FbxRecord("AnimationStack", 70L, "Take\0\u0001AnimStack", ""),
            new FbxRecord("AnimationLayer", 71L, "Base\0\u0001AnimLayer", ""),
            new FbxRecord("AnimationCurveNode", 72L, "DeformPercent\0\u0001AnimCurveNode", ""),
            new FbxRecord("AnimationCurve", 73L, "\0\u0001AnimCurve", "").With(new FbxRecord("KeyTime", new[] { 0L, second }), new FbxRecord("KeyValueFloat", new[] { 0f, 100f }))]);
        links.AddRange([
            new FbxRecord("C", "OO", 71L, 70L), new FbxRecord("C", "OO", 72L, 71L), new FbxRecord("C", "OP", 72L, 100L, "DeformPercent"),
            new FbxRecord("C", "OP", 73L, 72L, "d|DeformPercent")]);
        return records;
    }
}
