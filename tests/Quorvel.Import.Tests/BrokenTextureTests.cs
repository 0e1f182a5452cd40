/*
 * Feeds the importer images it cannot use, as files beside a glTF or OBJ, as data URIs, as faulty
 * glTF image entries and as bytes inside a GLB. BrokenImage makes the bad bytes from a kind name,
 * and the theory data lists those names, for glTF paired with the way the image is stored. Every
 * test ends in AssertLoadedUntextured, and the glTF and GLB tests also count triangles to show
 * that the geometry survived.
 */
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>
/// An image that cannot be decoded costs the model its texture, never the load: the material stays
/// untextured and the user is told which image was dropped.
/// </summary>
public sealed class BrokenTextureTests
{
    /// <summary>
    /// Each name needs an arm in BrokenImage, which throws for an unknown one. A name added here
    /// runs through both the glTF and the OBJ theory.
    /// </summary>
    private static readonly string[] BrokenKinds = ["random bytes", "truncated png", "oversized png"];

    private readonly ModelImporter importer = new();

    public static TheoryData<string> BrokenImages => new(BrokenKinds);

    public static TheoryData<string, bool> BrokenGltfImages
    {
        get
        {
            // Pairs each kind with false for an image file and true for a data URI, so three kinds
            // give six cases.
            var data = new TheoryData<string, bool>();
            foreach (var kind in BrokenKinds)
            {
                data.Add(kind, false);
                data.Add(kind, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(BrokenGltfImages))]
    public void BrokenGltfImageInAFileOrDataUriLeavesTheMaterialUntextured(string kind, bool embedded)
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", BrokenImage(kind));
        var uri = embedded ? "data:image/png;base64," + Convert.ToBase64String(BrokenImage(kind)) : "skin.png";

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes(uri)));

        // A data URI has no file name to report, so the embedded cases look for the general
        // wording instead.
        AssertLoadedUntextured(model, embedded ? "could not be loaded" : "skin.png");
        Assert.Equal(1, model.TriangleCount);
    }

    [Theory]
    [MemberData(nameof(BrokenImages))]
    public void BrokenObjTextureLeavesTheMaterialUntextured(string kind)
    {
        using var folder = new TempFolder();
        folder.Write("quad.mtl", "newmtl paint\nmap_Kd skin.png\n");
        folder.Write("skin.png", BrokenImage(kind));

        var model = importer.Load(folder.Write("quad.obj", "mtllib quad.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nusemtl paint\nf 1 2 3\n"));

        AssertLoadedUntextured(model, "skin.png");
    }

    /// <summary>
    /// The cases are, in order, a buffer view index of 42, a buffer view that does not load as an
    /// image, a data URI without the base64 marker, base64 text with invalid characters, and an
    /// entry with neither a URI nor a buffer view.
    /// </summary>
    [Theory]
    [InlineData("""{ "bufferView": 42, "mimeType": "image/png" }""", "buffer view 42")]
    [InlineData("""{ "bufferView": 0, "mimeType": "image/png" }""", "could not be loaded")]
    [InlineData("""{ "uri": "data:image/png,not%20base64" }""", "base64")]
    [InlineData("""{ "uri": "data:image/png;base64,@@@@" }""", "could not be loaded")]
    [InlineData("""{ "name": "nothing", "mimeType": "image/png" }""", "nothing")]
    public void UnusableGltfImageEntryLeavesTheMaterialUntextured(string imageJson, string warningPart)
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytesWithImage(imageJson)));

        AssertLoadedUntextured(model, warningPart);
        Assert.Equal(1, model.TriangleCount);
    }

    [Fact]
    public void TexturedBoxSampleWithAGarbagePngLoadsUntextured()
    {
        using var folder = new TempFolder();
        var sample = TestData.Model("gltf/BoxTextured");
        foreach (var file in Directory.GetFiles(sample))
        {
            File.Copy(file, folder.File(Path.GetFileName(file)));
        }

        // This has to follow the copy loop, because File.Copy without its overwrite flag throws
        // when the target already exists. Working on a copy keeps the shared sample intact.
        folder.Write("CesiumLogoFlat.png", BrokenImage("random bytes"));

        var model = importer.Load(folder.File("BoxTextured.gltf"));

        Assert.Single(model.Meshes);
        Assert.Equal(12, model.TriangleCount);
        AssertLoadedUntextured(model, "CesiumLogoFlat.png");
    }

    [Fact]
    public void GlbSampleWithGarbageEmbeddedImageBytesLoadsUntextured()
    {
        using var folder = new TempFolder();
        var original = File.ReadAllBytes(TestData.Model("glb/Duck.glb"));
        // Confirms that the sample embeds exactly one image, on which the single warning expected
        // below depends.
        Assert.Single(GlbImages.Ranges(original));

        var model = importer.Load(folder.Write("Duck.glb", GlbImages.WithGarbageImages(original)));

        Assert.Single(model.Meshes);
        Assert.Equal(4212, model.TriangleCount);
        AssertLoadedUntextured(model, "could not be loaded");
    }

    private static void AssertLoadedUntextured(ImportedModel model, string warningPart)
    {
        // An index of -1 marks a material without a texture, since 0 would mean the first one.
        // Assert.Single also demands exactly one material and one warning, so a second warning
        // fails the test.
        Assert.Empty(model.Textures);
        Assert.Equal(-1, Assert.Single(model.Materials).BaseColorTexture);
        Assert.Contains(warningPart, Assert.Single(model.Warnings));
    }

    /// <summary>
    /// Thirty bytes cover the 8-byte PNG signature and the IHDR length, type and data (21 bytes),
    /// and stop one byte into the checksum, so no pixel data follows. The oversized kind claims 10
    /// billion pixels, far more than a decoder could reasonably allocate.
    /// </summary>
    private static byte[] BrokenImage(string kind) => kind switch
    {
        "random bytes" => RandomBytes(4096),
        "truncated png" => TestPng.TwoByTwo()[..30],
        "oversized png" => TestPng.ClaimingSize(100_000, 100_000),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(11).NextBytes(bytes);
        return bytes;
    }
}
