using System.Numerics;
using System.Text;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class FbxReaderTests
{
    private static readonly byte[] RedCornerPng = TestPng.TwoByTwo();

    [Theory]
    [InlineData(7400, false)]
    [InlineData(7500, true)]
    [InlineData(7700, true)]
    public void BinaryBoxFromAnotherExporterOpensWithItsPlacementMaterialAndEmbeddedTexture(int version, bool deflate)
    {
        using var folder = new TempFolder();
        var path = folder.Write("box.fbx", FbxWriter.Binary(version, deflate, FbxFixture.TexturedBox(RedCornerPng)));

        var model = new ModelImporter().Load(path);

        var mesh = Assert.Single(model.Meshes);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.All(model.Meshes, MeshAssert.ValidIndices);
        Assert.NotNull(mesh.UVs);
        var box = Assert.Single(model.Nodes, node => node.Name == "Box");
        Assert.Equal(new Vector3(1, 2, -3), box.Translation);
        Assert.Equal([0], box.MeshIndices);
        var material = Assert.Single(model.Materials);
        Assert.Equal(("Paint", new Vector4(1, 0.5f, 0.25f, 1)), (material.Name, material.BaseColor));
        Assert.Equal((2, 2), (model.Textures[material.BaseColorTexture].Width, model.Textures[material.BaseColorTexture].Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, model.Textures[0].Rgba[..4]);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void CornersKeepTheirOwnNormalsSoTheBoxStaysFlatShaded()
    {
        using var folder = new TempFolder();
        var model = new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, FbxFixture.TexturedBox(RedCornerPng))));

        var mesh = model.Meshes[0];

        // Every triangle's corners share the face's normal, which points away from the box's centre.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            Assert.Equal(mesh.Normals[a], mesh.Normals[b]);
            Assert.Equal(mesh.Normals[a], mesh.Normals[c]);
            var centre = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3;
            Assert.True(Vector3.Dot(mesh.Normals[a], centre - new Vector3(0.5f, 0.5f, -0.5f)) > 0, $"normal {mesh.Normals[a]} points inwards");

            // Winding agrees with the normal after the change of handedness.
            var faceNormal = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(faceNormal, mesh.Normals[a]) > 0, "a triangle faces away from its normal");
        }
    }

    [Theory]
    [InlineData(true, 24)] // normals and UVs per corner: each corner its own vertex
    [InlineData(false, 8)] // nothing per corner: the control points are the vertices
    public void VerticesArePerCornerOnlyWhereTheFileGivesPerCornerAttributes(bool cornerAttributes, int vertices)
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(RedCornerPng);
        if (!cornerAttributes)
        {
            var geometry = records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Geometry");
            geometry.Children.RemoveAll(r => r.Name is "LayerElementNormal" or "LayerElementUV");
        }

        var mesh = Assert.Single(new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records))).Meshes);

        Assert.Equal((vertices, 12), (mesh.VertexCount, mesh.TriangleCount));
        Assert.All(mesh.Normals, normal => Assert.Equal(1, normal.Length(), 4));
    }

    [Theory]
    [InlineData("Lcl Rotation")]
    [InlineData("PreRotation")]
    public void ModelsTurnAboutTheirRotationPivot(string rotation)
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(RedCornerPng, FbxRecord.Vector(rotation, 0, 0, 90), FbxRecord.Vector("RotationPivot", 1, 0, 0));
        var model = new ModelImporter().Load(folder.Write("pivot.fbx", FbxWriter.Binary(7400, false, records)));

        var box = Assert.Single(model.Nodes, node => node.Name == "Box");
        var placement = Matrix4x4.CreateScale(box.Scale) * Matrix4x4.CreateFromQuaternion(box.Rotation) * Matrix4x4.CreateTranslation(box.Translation);

        // In file axes the pivot (1, 0, 0) stays put and (2, 0, 0) turns to (1, 1, 0); both then move by (1, 2, 3).
        AssertNear(new Vector3(2, 2, -3), Vector3.Transform(new Vector3(1, 0, 0), placement));
        AssertNear(new Vector3(2, 3, -3), Vector3.Transform(new Vector3(2, 0, 0), placement));
    }

    [Fact]
    public void SharedBoxWithACompressedCharArrayOpens()
    {
        var model = new ModelImporter().Load(TestData.Model("fbx/boxWithCompressedCTypeArray.FBX"));

        Assert.Equal(12, model.TriangleCount);
        Assert.Contains(model.Nodes, node => node.MeshIndices.Count > 0);
        Assert.All(model.Meshes, MeshAssert.ValidIndices);
    }

    [Fact]
    public void ModelsWithoutGeometryHaveNothingToShow()
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(RedCornerPng);
        records.Single(r => r.Name == "Objects").Children.RemoveAll(r => r.Name == "Geometry");

        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(folder.Write("empty rig.fbx", FbxWriter.Binary(7400, false, records))));

        Assert.Equal(ImportFailureKind.NoGeometry, error.Kind);
    }

    [Fact]
    public void AnArrayThatWouldUnpackToFarMoreThanTheFileIsRefused()
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(RedCornerPng);
        var geometry = records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Geometry");
        geometry.Children.Add(new FbxRecord("Edges", new int[20_000_000])); // 80 MB of zeros deflate to about 80 KB
        var file = FbxWriter.Binary(7500, deflateArrays: true, records);

        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(folder.Write("bomb.fbx", file)));

        Assert.True(file.Length < 1 << 20, $"the fixture is {file.Length} bytes");
        Assert.Equal(ImportFailureKind.Limit, error.Kind);
        Assert.Contains("far more than the file could hold", error.Message);
    }

    [Fact]
    public void BigEndianBinaryFilesSaySoByName()
    {
        using var folder = new TempFolder();
        var file = FbxWriter.Binary(7400, false, FbxFixture.TexturedBox(RedCornerPng));
        FbxWriter.SetVersion(file, 7400, bigEndian: true);

        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(folder.Write("swapped.fbx", file)));

        Assert.Equal((ImportFailureKind.UnsupportedFormat, "Big-endian FBX files are not supported"), (error.Kind, error.Message));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // through a layered texture, whose first layer is the base
    public void TextFileWithAnEmbeddedBase64ImageUsesIt(bool layered)
    {
        using var folder = new TempFolder();
        var base64 = Convert.ToBase64String(RedCornerPng);
        var objects = "\tTexture: 5000, \"Texture::paint\", \"\" {\n\t\tFileName: \"C:\\gone\\paint.png\"\n\t}\n" +
            $"\tVideo: 5001, \"Video::paint\", \"Clip\" {{\n\t\tContent: , \"{base64[..8]}\",\"{base64[8..]}\"\n\t}}\n" +
            "\tLayeredTexture: 5002, \"LayeredTexture::stack\", \"\" {\n\t}\n";
        var textureLinks = layered
            ? "\tC: \"OP\",5002,MATERIAL, \"DiffuseColor\"\n\tC: \"OO\",5000,5002\n"
            : "\tC: \"OP\",5000,MATERIAL, \"DiffuseColor\"\n";

        var model = new ModelImporter().Load(folder.Write("cube.fbx", TextCubeWith(objects, textureLinks + "\tC: \"OO\",5001,5000\n")));

        AssertRedCornerTexture(model);
    }

    [Fact]
    public void TextFileWithAnImageInPiecesEachEncodedOnItsOwnJoinsTheirBytes()
    {
        using var folder = new TempFolder();
        var (head, tail) = (Convert.ToBase64String(RedCornerPng[..10]), Convert.ToBase64String(RedCornerPng[10..]));
        var objects = "\tTexture: 5000, \"Texture::paint\", \"\" {\n\t\tFileName: \"paint.png\"\n\t}\n" +
            $"\tVideo: 5001, \"Video::paint\", \"Clip\" {{\n\t\tContent: ,\n \"{head}\",\n \"{tail}\"\n\t}}\n";

        var model = new ModelImporter().Load(folder.Write("cube.fbx", TextCubeWith(objects, "\tC: \"OP\",5000,MATERIAL, \"DiffuseColor\"\n\tC: \"OO\",5001,5000\n")));

        Assert.EndsWith("==", head);
        AssertRedCornerTexture(model);
    }

    [Fact]
    public void AnImageEmbeddedInAnotherVideoOfTheSameFileNameIsUsed()
    {
        using var folder = new TempFolder();
        var objects = "\tTexture: 5000, \"Texture::paint\", \"\" {\n\t\tFileName: \"C:/gone/paint.png\"\n\t}\n" +
            "\tVideo: 5001, \"Video::paint\", \"Clip\" {\n\t\tFilename: \"C:/gone/paint.png\"\n\t}\n" +
            $"\tVideo: 5003, \"Video::paint\", \"Clip\" {{\n\t\tRelativeFilename: \"..\\\\maps\\\\Paint.PNG\"\n\t\tContent: , \"{Convert.ToBase64String(RedCornerPng)}\"\n\t}}\n" +
            "\tTexture: 5004, \"Texture::paint\", \"\" {\n\t}\n";

        var model = new ModelImporter().Load(folder.Write("cube.fbx", TextCubeWith(objects, "\tC: \"OP\",5000,MATERIAL, \"DiffuseColor\"\n\tC: \"OO\",5001,5000\n\tC: \"OO\",5003,5004\n")));

        AssertRedCornerTexture(model);
    }

    /// <summary>
    /// The file is read from a copy in another folder, as the viewer does; the texture sits in a sub-folder of the
    /// chosen file's folder, named with either slash, in another letter case, by a path from the author's machine that
    /// ends in the shipped layout, or by its bare name.
    /// </summary>
    [Theory]
    [InlineData("textures/checker.png", @"textures\checker.png")]
    [InlineData("textures/checker.png", "textures/checker.png")]
    [InlineData("Textures/Checker.PNG", @"textures\checker.png")]
    [InlineData("checker.png", @"textures\checker.png")]
    [InlineData("textures/checker.png", @"C:\Users\artist\car\textures\checker.png")]
    [InlineData("car/textures/checker.png", @"D:\work\car\textures\checker.png")]
    [InlineData("textures/checker.png", @"..\..\car\textures\checker.png")]
    [InlineData("Textures/checker.png", "checker.png")]
    public void AnExternalTextureInASubFolderBesideTheChosenFileIsFound(string onDisk, string reference)
    {
        using var folder = new TempFolder();
        folder.Write("chosen/" + onDisk, RedCornerPng);
        folder.Write("chosen/box.fbx", FbxWriter.Binary(7400, false, FbxFixture.BoxWithTextureFile(reference)));
        var copy = folder.Write("copy/box.fbx", File.ReadAllBytes(folder.File("chosen/box.fbx")));

        var model = new ModelImporter().Load(copy, new ImportOptions { ModelFolder = folder.File("copy"), ExternalFileFolders = [folder.File("chosen")] });

        Assert.Empty(model.Warnings);
        AssertRedCornerTexture(model);
    }

    [Fact]
    public void AnFbxMaterialsHighlightEmissionAndNormalMapAreConverted()
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(RedCornerPng);
        var objects = records.Single(r => r.Name == "Objects").Children;
        objects.Single(r => r.Name == "Material").Children[0].Children.AddRange([
            FbxRecord.Vector("SpecularColor", 1, 1, 1), new FbxRecord("P", "ShininessExponent", "double", "Number", "", 100.0),
            FbxRecord.Vector("EmissiveColor", 1, 0, 0), new FbxRecord("P", "EmissiveFactor", "double", "Number", "", 2.0)]);
        var links = records.Single(r => r.Name == "Connections").Children;
        links[links.FindIndex(link => link.Values.Length > 3)] = new FbxRecord("C", "OP", 40L, 30L, "NormalMap");

        var material = Assert.Single(new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records))).Materials);

        Assert.Equal(0.3742f, material.Roughness, 1e-4f);
        Assert.Equal(new Vector3(2, 0, 0), material.Emissive);
        Assert.Equal(-1, material.BaseColorTexture);
        Assert.True(material.NormalTexture >= 0, "the normal map");
    }

    [Fact]
    public void ABlendShapeBecomesAMorphTargetWithItsWeightAndItsAnimation()
    {
        using var folder = new TempFolder();

        var model = new ModelImporter().Load(folder.Write("lift.fbx", FbxWriter.Binary(7400, false, FbxFixture.BoxWithBlendShapes(RedCornerPng, 1))));

        var mesh = Assert.Single(model.Meshes);
        var target = Assert.Single(mesh.MorphTargets);
        Assert.Equal([0.5f], mesh.MorphWeights);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            // Vertices are in engine axes, z mirrored, so the corner is (1, 1, -1) and its offset (0, 0, -2).
            var corner = Vector3.Distance(mesh.Positions[v], new Vector3(1, 1, -1)) < 1e-4f;
            Assert.Equal(corner ? new Vector3(0, 0, -2) : Vector3.Zero, target.PositionDeltas[v]);
        }

        var weights = Assert.Single(Assert.Single(model.Animations).Channels, c => c.Path == AnimationPath.MorphWeight);
        Assert.Equal(0, weights.MorphTarget);
        Assert.Equal([0f, 1f], weights.Values.Select(v => v.X));
    }

    [Fact]
    public void BlendShapesPastTheVertexLimitAreLeftOutWithAWarning()
    {
        using var folder = new TempFolder();

        // The box has 24 vertices, so each shape is a copy of 24; a limit of 40 leaves room for one.
        var model = new ModelImporter().Load(folder.Write("two.fbx", FbxWriter.Binary(7400, false, FbxFixture.BoxWithBlendShapes(RedCornerPng, 2))), new ImportOptions { MaxVertices = 40 });

        Assert.Single(Assert.Single(model.Meshes).MorphTargets);
        Assert.Single(model.Warnings, w => w.Contains("vertex limit", StringComparison.Ordinal));
    }

    /// <summary>A box three times as long along the file's z as across, read with the file's axis and unit settings.</summary>
    [Theory]
    [InlineData(null, null, 1.0, 2, 0.03f)]
    [InlineData(1, 1, 1.0, 2, 0.03f)]
    [InlineData(2, -1, 1.0, 1, 0.03f)]
    [InlineData(2, -1, 100.0, 1, 3f)]
    public void TheFilesAxesAndUnitSetWhichWayIsUpAndHowLongAUnitIs(int? upAxis, int? frontSign, double unit, int longAxis, float length)
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(RedCornerPng);
        var geometry = records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Geometry");
        var vertices = geometry.Children.Single(r => r.Name == "Vertices");
        var stretched = ((double[])vertices.Values[0]).Select((v, i) => i % 3 == 2 ? v * 3 : v).ToArray();
        geometry.Children[geometry.Children.IndexOf(vertices)] = new FbxRecord("Vertices", stretched);
        var settings = new FbxRecord("Properties70").With(new FbxRecord("P", "UnitScaleFactor", "double", "Number", "", unit));
        if (upAxis is { } up)
        {
            // Z-up tools look along +y at the front, so their front is -y; Y-up files look along -z, their front +z.
            settings.Children.AddRange([new FbxRecord("P", "UpAxis", "int", "Integer", "", up), new FbxRecord("P", "UpAxisSign", "int", "Integer", "", 1),
                new FbxRecord("P", "FrontAxis", "int", "Integer", "", up == 2 ? 1 : 2), new FbxRecord("P", "FrontAxisSign", "int", "Integer", "", frontSign!.Value),
                new FbxRecord("P", "CoordAxis", "int", "Integer", "", 0), new FbxRecord("P", "CoordAxisSign", "int", "Integer", "", 1)]);
        }

        records.Insert(1, new FbxRecord("GlobalSettings").With(settings));
        var model = new ModelImporter().Load(folder.Write("tall.fbx", FbxWriter.Binary(7400, false, records)));

        var node = model.Nodes.FindIndex(n => n.MeshIndices.Count > 0);
        var world = Matrix4x4.Identity;
        for (var at = node; at >= 0; at = model.Nodes[at].ParentIndex)
        {
            var n = model.Nodes[at];
            world *= Matrix4x4.CreateScale(n.Scale) * Matrix4x4.CreateFromQuaternion(n.Rotation) * Matrix4x4.CreateTranslation(n.Translation);
        }

        var placed = model.Meshes[0].Positions.Select(p => Vector3.Transform(p, world)).ToArray();
        var extent = placed.Aggregate(Vector3.Max) - placed.Aggregate(Vector3.Min);
        Assert.Equal(length, extent[longAxis], length * 1e-3f);
        Assert.All(Enumerable.Range(0, 3).Where(axis => axis != longAxis), axis => Assert.Equal(length / 3, extent[axis], length * 1e-3f));
    }

    /// <summary>The shared text cube with these objects before its material and these links, where MATERIAL stands for the material's id.</summary>
    private static string TextCubeWith(string objects, string links)
    {
        var text = File.ReadAllText(TestData.Model("fbx/maya_cube_7500_ascii.fbx"));
        text = text.Insert(text.IndexOf("\tMaterial: ", StringComparison.Ordinal), objects);
        var materialId = text[(text.IndexOf("\tMaterial: ", StringComparison.Ordinal) + "\tMaterial: ".Length)..].Split(',')[0];
        var connections = text.IndexOf("Connections:  {\n", StringComparison.Ordinal) + "Connections:  {\n".Length;
        return text.Insert(connections, links.Replace("MATERIAL", materialId, StringComparison.Ordinal));
    }

    private static void AssertRedCornerTexture(ImportedModel model)
    {
        var material = Assert.Single(model.Materials);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, model.Textures[material.BaseColorTexture].Rgba[..4]);
        Assert.Empty(model.Warnings);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
