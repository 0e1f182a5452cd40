/*
 * Damages a working glTF fixture by replacing pieces of its JSON text, then checks what the
 * importer makes of it. A bad detail or a triangle with a bad corner costs one warning and the
 * rest is kept, while a file left without triangles or written in glTF 1.0 raises an import
 * exception. Load puts the fixture's buffer and image beside the JSON; WithIndices adds a second
 * buffer with other indices. The replacements match exact text, so they depend on the fixture's
 * wording and spacing.
 */
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>glTF files with a fault in one detail: the detail is passed over with a warning, the rest is drawn.</summary>
public sealed class GltfDamagedFileTests
{
    /// <summary>
    /// This must match the fixture's text exactly. Otherwise Replace changes nothing, the file
    /// loads undamaged, and the tests fail for want of a warning.
    /// </summary>
    private const string Texture = "\"baseColorTexture\": { \"index\": 0 }";

    private readonly ModelImporter importer = new();

    /// <summary>
    /// Each case gives the text to replace, the damaged text, and a word the single warning must
    /// contain, so that the warning points at the faulty detail. Cases that insert something put
    /// the replaced text back at the end.
    /// </summary>
    [Theory]
    [InlineData(Texture, "\"baseColorTexture\": { \"index\": 0, \"extensions\": { \"KHR_texture_transform\": \"Not an object\" } }", "KHR_texture_transform")]
    [InlineData("\"alphaMode\":", "\"normalTexture\": { \"index\": 0, \"scale\": \"not a number\" }, \"alphaMode\":", "normalTexture/scale")]
    [InlineData("\"alphaMode\":", "\"occlusionTexture\": [ \"not an object\" ], \"alphaMode\":", "occlusionTexture")]
    [InlineData("\"scene\": 0,", "\"scene\": \"hello\",", "/scene")]
    [InlineData("\"scene\": 0,", "\"extensionsRequired\": [ \"KHR_technique_webgl\" ], \"extensionsUsed\": [ \"KHR_technique_webgl\" ], \"scene\": 0,", "KHR_technique_webgl")]
    public void AWronglyWrittenDetailIsPassedOverAndTheTexturedTriangleStays(string part, string damaged, string named)
    {
        using var folder = new TempFolder();

        var model = Load(folder, GltfFixture.Json("skin.png").Replace(part, damaged, StringComparison.Ordinal));

        Assert.Equal(1, model.TriangleCount);
        Assert.Equal(0, model.Materials[0].BaseColorTexture);
        Assert.Contains(named, Assert.Single(model.Warnings));
    }

    /// <summary>
    /// One index lies below the range and one beyond the fixture's textures. Both must end as -1,
    /// the value for no texture, with a warning that names the material, "painted".
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ATextureIndexOutsideTheFileLeavesTheMaterialUntextured(int index)
    {
        using var folder = new TempFolder();

        var model = Load(folder, GltfFixture.Json("skin.png").Replace(Texture, "\"baseColorTexture\": { \"index\": " + index + " }", StringComparison.Ordinal));

        Assert.Equal(1, model.TriangleCount);
        Assert.Equal(-1, model.Materials[0].BaseColorTexture);
        Assert.Contains("painted", Assert.Single(model.Warnings));
    }

    [Fact]
    public void TrianglesWithACornerPastTheVerticesAreSkippedAndTheOthersKept()
    {
        using var folder = new TempFolder();

        // The second triangle asks for vertex 9 of three and is dropped whole. The others have
        // their last two corners swapped by the axis conversion: 0, 1, 2 becomes 0, 2, 1 and 1, 2,
        // 0 becomes 1, 0, 2.
        var model = Load(folder, WithIndices(folder, [0, 1, 2, 0, 2, 9, 1, 2, 0]));

        Assert.Equal(2, model.TriangleCount);
        Assert.Equal([0, 2, 1, 1, 0, 2], model.Meshes[0].Indices);
        Assert.Contains("1 triangles", Assert.Single(model.Warnings));
    }

    [Fact]
    public void AMeshWhoseEveryTriangleHasACornerPastTheVerticesHasNothingToDraw()
    {
        using var folder = new TempFolder();

        // Skipping the only triangle leaves an empty model, which is a failure and not a warning.
        var error = Assert.Throws<ModelImportException>(() => Load(folder, WithIndices(folder, [0, 1, 7])));

        Assert.Equal(ImportFailureKind.NoGeometry, error.Kind);
    }

    /// <summary>
    /// The version is tried as a JSON string and as a bare number, and both must give the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData("\"1.0\"")]
    [InlineData("1")]
    public void AVersionOneFileIsNamedAsUnsupported(string version)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("old.gltf", $$"""{ "asset": { "version": {{version}} }, "scenes": [] }""")));

        Assert.Equal((ImportFailureKind.UnsupportedFormat, "glTF 1.0 is not supported"), (error.Kind, error.Message));
    }

    [Fact]
    public void ABinaryVersionOneFileIsNamedAsUnsupported()
    {
        using var folder = new TempFolder();
        var json = "{\"asset\":{\"version\":\"1.0\"}}  "u8.ToArray();
        // The version 1 header is five 4-byte fields: magic, version, total length, content length
        // and content format. That is the 20 added to the JSON's length.
        var glb = "glTF"u8.ToArray().Concat(BitConverter.GetBytes(1u)).Concat(BitConverter.GetBytes(20u + (uint)json.Length))
            .Concat(BitConverter.GetBytes((uint)json.Length)).Concat(BitConverter.GetBytes(0u)).Concat(json).ToArray();

        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("old.glb", glb)));

        Assert.Equal((ImportFailureKind.UnsupportedFormat, "glTF 1.0 is not supported"), (error.Kind, error.Message));
    }

    private Model.ImportedModel Load(TempFolder folder, string json)
    {
        // The argument json is evaluated before this runs, so a file written by WithIndices is
        // already in place. The fixture's buffer is written even when the JSON has been pointed at
        // indices.bin.
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", TestPng.TwoByTwo());
        return importer.Load(folder.Write("scene.gltf", json));
    }

    /// <summary>The fixture with its triangle's indices replaced by these, written after the fixture's own data.</summary>
    private static string WithIndices(TempFolder folder, ushort[] indices)
    {
        var buffer = GltfFixture.Buffer();
        // The fixture's bytes stay in front, so its existing views keep their offsets. The new
        // indices begin at buffer.Length and take two bytes each, 18 for nine indices.
        var data = buffer.Concat(indices.SelectMany(BitConverter.GetBytes)).ToArray();
        folder.Write("indices.bin", data);
        // The buffer is renamed and resized, the primitive is pointed at accessor 7, and one view
        // and one accessor are appended to their lists. Both are referred to as 7, so this holds
        // while the fixture has exactly seven of each; adding one there means changing the numbers
        // here.
        return GltfFixture.Json("skin.png")
            .Replace("\"uri\": \"triangle%20data.bin\", \"byteLength\": 248", $"\"uri\": \"indices.bin\", \"byteLength\": {data.Length}", StringComparison.Ordinal)
            .Replace("\"indices\": 1,", "\"indices\": 7,", StringComparison.Ordinal)
            .Replace("{ \"buffer\": 0, \"byteOffset\": 184, \"byteLength\": 64 }", $"{{ \"buffer\": 0, \"byteOffset\": 184, \"byteLength\": 64 }}, {{ \"buffer\": 0, \"byteOffset\": {buffer.Length}, \"byteLength\": {indices.Length * 2} }}", StringComparison.Ordinal)
            .Replace("\"count\": 1, \"type\": \"MAT4\" }", $"\"count\": 1, \"type\": \"MAT4\" }}, {{ \"bufferView\": 7, \"componentType\": 5123, \"count\": {indices.Length}, \"type\": \"SCALAR\" }}", StringComparison.Ordinal);
    }
}
