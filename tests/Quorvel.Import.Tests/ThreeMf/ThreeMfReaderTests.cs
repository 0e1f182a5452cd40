/*
 * Builds small 3MF packages in memory, runs them through the importer and checks placement,
 * colours, warnings and failures. Most tests go through Load, which puts the bytes in a temporary
 * file because the importer takes a path. Expected corners are written in the printer's axes and
 * converted by Engine. AssertBounds then checks where a mesh lies and FacesOutward how its
 * triangles wind, since bounds alone cannot reveal a triangle turned inside out.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.ThreeMf;

public sealed class ThreeMfReaderTests
{
    private readonly ModelImporter importer = new();

    /// <summary>The printer's (x, y, z) with z up becomes the engine's (x, z, y): y up, its front (-y) toward -z after mirroring.</summary>
    private static Vector3 Engine(float x, float y, float z) => new(x, z, y);

    /// <summary>
    /// A transform lists three basis rows and then the translation, so the peg moves by (4, 5, 5)
    /// and spans (4, 5, 5) to (5, 6, 6) in printer axes. The placement ends up in the vertices
    /// themselves, which is why the bounds can be read from Positions without applying the node.
    /// </summary>
    [Fact]
    public void TwoBuildItemsArePlacedAsTwoPartsOfOneModel()
    {
        var resources = ThreeMfWriter.Box(1, "base", Vector3.Zero, new(10, 20, 5)) + ThreeMfWriter.Box(2, "peg", Vector3.Zero, new(1, 1, 1));
        var xml = ThreeMfWriter.Model(resources, (1, null), (2, "1 0 0 0 1 0 0 0 1 4 5 5"));

        var model = Load(ThreeMfWriter.Package(xml));

        Assert.Equal(["base", "peg"], model.Meshes.Select(mesh => mesh.Name));
        Assert.Equal([12, 12], model.Meshes.Select(mesh => mesh.TriangleCount));
        Assert.Equal([0, 1], Assert.Single(model.Nodes).MeshIndices);
        AssertBounds(model.Meshes[0], Engine(0, 0, 0), Engine(10, 20, 5));
        AssertBounds(model.Meshes[1], Engine(4, 5, 5), Engine(5, 6, 6));
        Assert.All(model.Meshes, FacesOutward);
    }

    /// <summary>
    /// The component transform applies first and the build item's second. The mirrored leg's x
    /// range 0 to 1 becomes -1 to 0, then 9 to 10 after the shift, then 18 to 20 after doubling;
    /// its height 0 to 4 becomes 0 to 8, then 2 to 10. The mirror also reverses the winding, so the
    /// fronts stay outside only if the importer swaps corners to make up for it.
    /// </summary>
    [Fact]
    public void ComponentsPlaceTheirObjectsInTheirParentsSpaceAndAMirrorKeepsFrontsOutside()
    {
        var resources = ThreeMfWriter.Box(1, "leg", Vector3.Zero, new(1, 1, 4))
            + """<object id="2" name="table"><components><component objectid="1" transform="1 0 0 0 1 0 0 0 1 0 0 0"/><component objectid="1" transform="-1 0 0 0 1 0 0 0 1 10 0 0"/></components></object>""";

        // The table is lifted by 2 and doubled in size.
        var model = Load(ThreeMfWriter.Package(ThreeMfWriter.Model(resources, (2, "2 0 0 0 2 0 0 0 2 0 0 2"))));

        Assert.Equal(2, model.Meshes.Count);
        AssertBounds(model.Meshes[0], Engine(0, 0, 2), Engine(2, 2, 10));
        AssertBounds(model.Meshes[1], Engine(18, 0, 2), Engine(20, 2, 10));
        Assert.All(model.Meshes, FacesOutward);
    }

    [Fact]
    public void BaseMaterialsAndColourGroupsColourTheTrianglesCornerByCorner()
    {
        var triangle = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) };
        // The first triangle names no property and falls back to its object's, entry 1 of group 5,
        // the half-clear blue. The second overrides that with group 6, giving green, white and
        // green to vertices 1, 3 and 2. A colour without alpha digits counts as opaque.
        var resources = """
            <basematerials id="5"><base name="red" displaycolor="#FF0000"/><base name="clear blue" displaycolor="#0000FF80"/></basematerials>
            <m:colorgroup id="6"><m:color color="#00FF00FF"/><m:color color="#FFFFFF"/></m:colorgroup>
            """
            + ThreeMfWriter.MeshObject(1, "painted", triangle, ["v1=\"0\" v2=\"1\" v3=\"2\"", "v1=\"1\" v2=\"3\" v3=\"2\" pid=\"6\" p1=\"0\" p2=\"1\" p3=\"0\""], "pid=\"5\" pindex=\"1\"")
            + ThreeMfWriter.Box(2, "red box", Vector3.Zero, Vector3.One, "pid=\"5\" pindex=\"0\"");

        var model = Load(ThreeMfWriter.Package(ThreeMfWriter.Model(resources, (1, null), (2, "1 0 0 0 1 0 0 0 1 5 0 0"))));

        var painted = model.Meshes[0];
        var blue = new Vector4(0, 0, 1, 128 / 255f);
        Assert.Equal([blue, blue, blue], painted.Indices[..3].Select(i => painted.Colors![i]));
        // The mirror into engine axes swaps each triangle's last two corners.
        Assert.Equal([new Vector4(0, 1, 0, 1), new Vector4(0, 1, 0, 1), Vector4.One], painted.Indices[3..].Select(i => painted.Colors![i]));

        // Vertex 1 and 2 carry two colours each, so they are split; their normals stay shared.
        Assert.Equal(6, painted.VertexCount);
        Assert.All(painted.Normals, normal => Assert.Equal(new Vector3(0, 1, 0), normal));
        Assert.All(model.Meshes[1].Colors!, colour => Assert.Equal(new Vector4(1, 0, 0, 1), colour));
        // One colour over the whole box gives no reason to split, so its eight shared corners
        // remain.
        Assert.Equal(8, model.Meshes[1].VertexCount);
    }

    /// <summary>
    /// Ids are resolved within the part that holds them: the cube's material group 2 exists only in
    /// the cube's own part, and its red has to survive both placements. Component paths start with
    /// a slash while the package entry's name does not, so the two must be matched without it.
    /// </summary>
    [Fact]
    public void ObjectsKeptInPartsOfTheirOwnArePlacedByPath()
    {
        var main = ThreeMfWriter.Model(
            """<object id="1" name="plate"><components><component p:path="/3D/Objects/cube.model" objectid="5" transform="1 0 0 0 1 0 0 0 1 3 0 0"/><component p:path="/3D/Objects/cube.model" objectid="5"/></components></object>""",
            (1, null));
        var cube = ThreeMfWriter.Model("""<basematerials id="2"><base name="red" displaycolor="#FF0000"/></basematerials>""" + ThreeMfWriter.Box(5, "cube", Vector3.Zero, Vector3.One, "pid=\"2\" pindex=\"0\""));

        var model = Load(ThreeMfWriter.Package(main, ("3D/Objects/cube.model", cube)));

        Assert.Equal(2, model.Meshes.Count);
        AssertBounds(model.Meshes[0], Engine(3, 0, 0), Engine(4, 1, 1));
        AssertBounds(model.Meshes[1], Engine(0, 0, 0), Engine(1, 1, 1));
        Assert.All(model.Meshes.SelectMany(mesh => mesh.Colors!), colour => Assert.Equal(new Vector4(1, 0, 0, 1), colour));
    }

    /// <summary>
    /// Only vertices 0 to 2 exist, so the triangle naming 9 is dropped and counted in a warning
    /// while the sound one still loads.
    /// </summary>
    [Fact]
    public void TrianglesNamingMissingVerticesAreDroppedAndTold()
    {
        var resources = ThreeMfWriter.MeshObject(1, "torn", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], ["v1=\"0\" v2=\"1\" v3=\"2\"", "v1=\"0\" v2=\"1\" v3=\"9\""]);

        var model = Load(ThreeMfWriter.Package(ThreeMfWriter.Model(resources, (1, null))));

        Assert.Equal(1, model.TriangleCount);
        Assert.Contains(model.Warnings, warning => warning.Contains("1 triangles of the 3MF file named vertices", StringComparison.Ordinal));
    }

    /// <summary>
    /// A 3MF is itself a ZIP, so this is one archive inside another. The cube's 12 triangles show
    /// that the inner package was read as a model.
    /// </summary>
    [Fact]
    public void A3mfInAZipArchiveIsItsModel()
    {
        using var folder = new TempFolder();
        var zip = folder.File("print.zip");
        var package = ThreeMfWriter.Package(ThreeMfWriter.Model(ThreeMfWriter.Box(1, "cube", Vector3.Zero, Vector3.One), (1, null)));
        ZipFixtures.Write(zip, ("job/cube.3mf", package));

        Assert.Equal(12, importer.LoadArchive(zip, folder.File("out")).TriangleCount);
    }

    /// <summary>
    /// Each row holds a case name for the failure output, the file's bytes, the expected kind and a
    /// fragment of the message.
    /// </summary>
    public static TheoryData<string, byte[], ImportFailureKind, string> BadFiles()
    {
        var box = ThreeMfWriter.Box(1, "cube", Vector3.Zero, Vector3.One);
        // Object 2 holds 3, and 3 holds the box and then 2 again, so following the components
        // would never end without a check.
        var loop = """<object id="2"><components><component objectid="3"/></components></object><object id="3"><components><component objectid="1"/><component objectid="2"/></components></object>""";
        // Objects 2 to 7 each place the one below 20 times, so 120 component elements ask for 20^6
        // = 64,000,000 boxes, or 512,000,000 vertices. The limit has to stop this before the
        // geometry is built.
        var fanOut = string.Concat(Enumerable.Range(2, 6).Select(level => $"<object id=\"{level}\"><components>{string.Concat(Enumerable.Repeat($"<component objectid=\"{level - 1}\"/>", 20))}</components></object>"));
        return new()
        {
            { "not well-formed", ThreeMfWriter.Package(ThreeMfWriter.Model(box, (1, null)).Replace("</resources>", "</resource>", StringComparison.Ordinal)), ImportFailureKind.Corrupt, "not well-formed XML" },
            { "missing object", ThreeMfWriter.Package(ThreeMfWriter.Model(box, (1, null), (7, null))), ImportFailureKind.Corrupt, "object 7, which it does not define" },
            { "component loop", ThreeMfWriter.Package(ThreeMfWriter.Model(box + loop, (2, null))), ImportFailureKind.Corrupt, "loop" },
            { "fan-out of 20 to the sixth", ThreeMfWriter.Package(ThreeMfWriter.Model(box + fanOut, (7, null))), ImportFailureKind.Limit, "too many vertices" },
            { "entity expansion", ThreeMfWriter.Package("<?xml version=\"1.0\"?><!DOCTYPE model [<!ENTITY a \"aaaaaaaaaa\">]><model>&a;</model>"), ImportFailureKind.Corrupt, "not well-formed XML" },
            { "bad transform", ThreeMfWriter.Package(ThreeMfWriter.Model(box, (1, "1 0 0"))), ImportFailureKind.Corrupt, "not twelve numbers" },
            { "missing part", ThreeMfWriter.Package(ThreeMfWriter.Model("""<object id="1"><components><component p:path="/3D/Objects/gone.model" objectid="5"/></components></object>""", (1, null))), ImportFailureKind.Corrupt, "'3D/Objects/gone.model', which its package does not hold" },
            { "no build items", ThreeMfWriter.Package(ThreeMfWriter.Model(box)), ImportFailureKind.NoGeometry, "places no objects" },
            { "not a package", Encoding.ASCII.GetBytes("PK\u0003\u0004 but nothing more"), ImportFailureKind.Corrupt, "not a readable ZIP package" },
            { "no model part", ZipOf(("readme.txt", "hello")), ImportFailureKind.Corrupt, "no 3D model part" },
            { "vertex without y", ThreeMfWriter.Package(ThreeMfWriter.Model(box.Replace(" y=\"0\"", "", StringComparison.Ordinal), (1, null))), ImportFailureKind.Corrupt, "no number y" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BrokenFileFailsWithAClearMessage(string what, byte[] bytes, ImportFailureKind kind, string messagePart)
    {
        var error = Assert.Throws<ModelImportException>(() => Load(bytes));

        // Assert.True is used so that a mismatch prints the case name and the importer's actual
        // message.
        Assert.True(error.Kind == kind, $"{what}: {error.Kind} {error.Message}");
        Assert.Contains(messagePart, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AModelPartThatUnpacksPastTheArchiveLimitIsStoppedThere()
    {
        // 64 MB of spaces inside the model element pack into a few hundred kilobytes.
        var xml = ThreeMfWriter.Model(ThreeMfWriter.Box(1, "cube", Vector3.Zero, Vector3.One) + new string(' ', 64 << 20), (1, null));
        var package = ThreeMfWriter.Package(xml);
        using var folder = new TempFolder();
        var path = folder.Write("bomb.3mf", package);

        var error = Assert.Throws<ModelImportException>(() => importer.Load(path, ImportOptions.Default with { MaxArchiveBytes = 16 << 20 }));

        // The package itself is far below the 16 MB limit, so the refusal must come from counting
        // unpacked bytes, not from the file's size.
        Assert.True(package.Length < 1 << 20, $"{package.Length} bytes");
        Assert.Equal(ImportFailureKind.Limit, error.Kind);
        Assert.Contains("too large", error.Message, StringComparison.Ordinal);
    }

    private ImportedModel Load(byte[] package)
    {
        using var folder = new TempFolder();
        return importer.Load(folder.Write("print.3mf", package));
    }

    private static byte[] ZipOf(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory on dispose, so this block must end before the
        // bytes are taken.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // A ZIP being created allows one open entry at a time, so each stream closes
                // before the next entry starts.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return memory.ToArray();
    }

    /// <summary>
    /// Engine swaps axes without changing signs, so a minimum corner in printer axes is still the
    /// minimum here. A mesh without vertices makes Aggregate throw.
    /// </summary>
    private static void AssertBounds(ImportedMesh mesh, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(min, mesh.Positions.Aggregate(Vector3.Min)) < 1e-5f, $"{mesh.Name} min {mesh.Positions.Aggregate(Vector3.Min)}");
        Assert.True(Vector3.Distance(max, mesh.Positions.Aggregate(Vector3.Max)) < 1e-5f, $"{mesh.Name} max {mesh.Positions.Aggregate(Vector3.Max)}");
    }

    /// <summary>
    /// Suits closed convex shapes such as boxes, where every corner of a face lies on the outer
    /// side of the centre. For a unit cube's top face the dot product is 0.5; a flat mesh would
    /// give 0 and fail.
    /// </summary>
    private static void FacesOutward(ImportedMesh mesh)
    {
        var centre = (mesh.Positions.Aggregate(Vector3.Min) + mesh.Positions.Aggregate(Vector3.Max)) / 2;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            Assert.True(Vector3.Dot(MeshAssert.FrontNormal(mesh, t), mesh.Positions[mesh.Indices[3 * t]] - centre) > 0, $"{mesh.Name} triangle {t} faces inward");
        }
    }
}
