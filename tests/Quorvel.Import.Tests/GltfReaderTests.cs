/*
 * Loads small glTF scenes and checks what the importer makes of their nodes, materials, colours,
 * skin, animation and outside files, and what it does when something is missing or broken. Most
 * tests put the buffer and picture of GltfFixture into a temporary folder, write the scene's JSON
 * beside them and load that path. Expected values are in engine axes, where z is mirrored against
 * the file, so signs, winding and rotations differ from what glTF stores. The last test calls the
 * cubic resampler directly, without a file.
 */
using System.Numerics;
using Quorvel.Import.Gltf;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class GltfReaderTests
{
    private readonly ModelImporter importer = new();

    /// <summary>
    /// A constant, so that the attributes below can use it and append further maps to it.
    /// </summary>
    private const string BaseColorMoved = "\"baseColorTexture\": { \"index\": 0, \"extensions\": { \"KHR_texture_transform\": { \"offset\": [0.5, 0], \"scale\": [2, 2] } } }";

    /// <summary>Each map reads its own coordinate set through its own transform; a transform's own set wins over the map's.</summary>
    [Theory]
    [InlineData(BaseColorMoved, TextureSlot.BaseColor, 0, 2f, 0.5f)]
    [InlineData(BaseColorMoved + ", \"metallicRoughnessTexture\": { \"index\": 0 }", TextureSlot.MetallicRoughness, 0, 1f, 0f)]
    [InlineData("\"baseColorTexture\": { \"index\": 0 }, \"metallicRoughnessTexture\": { \"index\": 0, \"texCoord\": 1 }", TextureSlot.MetallicRoughness, 1, 1f, 0f)]
    [InlineData("\"baseColorTexture\": { \"index\": 0, \"texCoord\": 1 }", TextureSlot.BaseColor, 1, 1f, 0f)]
    [InlineData("\"baseColorTexture\": { \"index\": 0, \"extensions\": { \"KHR_texture_transform\": { \"scale\": [3, 3], \"texCoord\": 1 } } }", TextureSlot.BaseColor, 1, 3f, 0f)]
    [InlineData("\"baseColorTexture\": { \"index\": 0, \"texCoord\": 1, \"extensions\": { \"KHR_texture_transform\": { \"texCoord\": 0 } } }", TextureSlot.BaseColor, 0, 1f, 0f)]
    [InlineData("\"baseColorTexture\": { \"index\": 0, \"texCoord\": 4 }", TextureSlot.BaseColor, 0, 1f, 0f)]
    public void EachMapKeepsItsOwnCoordinateSetAndTransform(string maps, TextureSlot slot, int uvSet, float scale, float offset)
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", TestPng.TwoByTwo());
        // The maps take the place of the fixture's base colour entry, so a row that still wants
        // that picture has to write it again. The search text must match the fixture exactly,
        // since Replace does nothing without a match.
        var json = GltfFixture.Json("skin.png").Replace("\"baseColorTexture\": { \"index\": 0 }", maps, StringComparison.Ordinal)
            .Replace("\"asset\":", "\"extensionsUsed\": [\"KHR_texture_transform\"], \"asset\":", StringComparison.Ordinal);

        var material = Assert.Single(importer.Load(folder.Write("scene.gltf", json)).Materials);

        // Scale comes first and the offset after it, unscaled: with scale 2 and offset 0.5, a u of
        // 0.25 becomes 0.25 · 2 + 0.5 = 1. The row with texCoord 4 expects set 0 to be used
        // instead.
        Assert.Equal(new TextureMapping(uvSet, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset, 0)), material.MappingOf(slot));
        // A slot without a texture has a negative index and must keep the plain mapping, so no
        // transform leaks from one map to another.
        Assert.All(Enum.GetValues<TextureSlot>().Where(s => material.TextureOf(s) < 0), s => Assert.Equal(TextureMapping.Plain, material.MappingOf(s)));
    }

    [Fact]
    public void HandWrittenFileConvertsNodesMaterialAndAnimation()
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", TestPng.TwoByTwo());

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes("skin.png")));

        Assert.Equal(["scene", "holder", "shape"], model.Nodes.Select(n => n.Name));
        // A parent index of -1 marks the root. Holder is therefore node 1 and shape node 2, the
        // numbers that the skin and the animation channel refer to.
        Assert.Equal([-1, 0, 1], model.Nodes.Select(n => n.ParentIndex));
        var holder = model.Nodes[1];
        Assert.Equal(new Vector3(1, 2, -3), holder.Translation);

        // A quarter turn about +y keeps its axis under the mirror, so its angle flips: (0, -s, 0, c).
        Assert.Equal(-0.7071068f, holder.Rotation.Y, 5);
        Assert.Equal(0.7071068f, holder.Rotation.W, 5);
        Assert.Equal([0], model.Nodes[2].MeshIndices);

        var material = Assert.Single(model.Materials);
        Assert.Equal(("painted", AlphaMode.Mask, true), (material.Name, material.AlphaMode, material.DoubleSided));

        // The file's factor (1, 0.5, 0.25, 0.5) is linear light; the model keeps colours as shown, alpha as it is.
        Assert.Equal([1f, 0.7297f, 0.5325f, 0.5f], new[] { material.BaseColor.X, material.BaseColor.Y, material.BaseColor.Z, material.BaseColor.W }.Select(c => MathF.Round(c, 4)));
        Assert.Equal(0.3f, material.AlphaCutoff, 5);
        Assert.Equal(0, material.BaseColorTexture);

        var mesh = Assert.Single(model.Meshes);
        Assert.Equal(0, mesh.MaterialIndex);
        // Mirroring one axis reverses the winding, so the second and third corners change places
        // to keep the triangle's front side in front.
        Assert.Equal([0, 2, 1], mesh.Indices);
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));

        var clip = Assert.Single(model.Animations);
        Assert.Equal("slide", clip.Name);
        Assert.Equal(1, clip.Duration, 5);
        var channel = Assert.Single(clip.Channels);
        Assert.Equal((2, AnimationPath.Translation, AnimationInterpolation.Linear), (channel.NodeIndex, channel.Path, channel.Interpolation));
        // The file's cubic curve arrives as linear keys: its one segment becomes SamplesPerSegment
        // steps, and one more key closes it.
        Assert.Equal(CubicSplineResampler.SamplesPerSegment + 1, channel.Times.Length);
        Assert.Equal(new Vector4(0, 0, -1, 0), channel.Values[0]);
        Assert.Equal(new Vector4(0, 0, -3, 0), channel.Values[^1]);
    }

    /// <summary>
    /// glTF writes vertex colours in linear light; the model keeps them as shown, as it keeps material colours, so
    /// the renderer's decoding gives back the file's values. Alpha is not a colour and stays.
    /// </summary>
    [Fact]
    public void VertexColoursAreKeptAsShownFromTheFilesLinearValues()
    {
        using var folder = new TempFolder();
        // Four vertices with red, green, blue and alpha each. The same 0.5 ends as 186 in a colour
        // but as 128 in alpha, which is only scaled (0.5 · 255 = 127.5), just as an alpha of 0.75
        // gives 191.
        float[] linear = [0, 0.5f, 1, 0.5f, 0.25f, 0.25f, 0.25f, 1, 1, 0, 0.2140f, 0, 0.5f, 0.5f, 0.5f, 0.75f];
        var file = MadeGltf.WriteSquare(folder.File("painted.gltf"), """{"pbrMetallicRoughness":{}}""", new Dictionary<string, float[]> { ["COLOR_0"] = linear });

        var colours = Assert.Single(importer.Load(file).Meshes).Colors!;

        // 255 · 0.5^(1/2.2) ≈ 186, 255 · 0.25^(1/2.2) ≈ 136, 255 · 0.214^(1/2.2) ≈ 127.
        Assert.Equal([0, 186, 255, 128, 136, 136, 136, 255, 255, 0, 127, 0, 186, 186, 186, 191], colours.SelectMany(c => new[] { c.X, c.Y, c.Z, c.W }).Select(c => (int)MathF.Round(c * 255)));
    }

    [Fact]
    public void SkinJointsAndInverseBindMatricesAreConverted()
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes("skin.png")));

        var skin = Assert.Single(model.Skins);
        Assert.Equal("rig", skin.Name);
        Assert.Equal([1], skin.JointNodes);
        Assert.Equal(1, skin.SkeletonRoot);
        // The inverse bind matrix is mirrored like the nodes: holder moves by (1, 2, -3), and the
        // matrix moves back by (-1, -2, 3).
        Assert.Equal(Matrix4x4.CreateTranslation(-1, -2, 3), Assert.Single(skin.InverseBindMatrices));
        Assert.Equal(0, model.Nodes[2].SkinIndex);
        var mesh = model.Meshes[0];
        // Joint numbers count within the skin's JointNodes and not among the model's nodes, so 0
        // here means node 1.
        Assert.Equal(Enumerable.Repeat(new JointIndex4(0, 0, 0, 0), 3), mesh.JointIndices);
        Assert.Equal(Enumerable.Repeat(Vector4.UnitX, 3), mesh.JointWeights);
    }

    [Fact]
    public void BufferAndImageElsewhereAreFoundThroughTheExternalFolders()
    {
        using var folder = new TempFolder();
        // Neither file lies where the glTF points. The picture is asked for as textures/skin.png
        // and found as images/skin.png, so it must be found without the folder its URI names.
        folder.Write("data/" + GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("images/skin.png", TestPng.TwoByTwo());
        var path = folder.Write("model/scene.gltf", GltfFixture.JsonBytes("textures/skin.png"));

        var model = importer.Load(path, new ImportOptions { ExternalFileFolders = [folder.File("data"), folder.File("images")] });

        Assert.Single(model.Textures);
        Assert.Empty(model.Warnings);
    }

    [Theory]
    [InlineData("plain name")]
    [InlineData("escaped name")]
    [InlineData("data uri")]
    public void ImageIsDecodedFromEveryKindOfUri(string kind)
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("my skin.png", TestPng.TwoByTwo());
        // The first two kinds name the same file on disk, once with a bare space and once escaped;
        // the third carries the picture's bytes itself and needs no file.
        var uri = kind switch
        {
            "plain name" => "my skin.png",
            "escaped name" => "my%20skin.png",
            _ => "data:image/png;base64," + Convert.ToBase64String(TestPng.TwoByTwo()),
        };

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes(uri)));

        var texture = Assert.Single(model.Textures);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal([255, 0, 0, 255], texture.Rgba[..4]);
        Assert.Equal(0, model.Materials[0].BaseColorTexture);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void MissingImageIsAWarningAndTheMaterialLosesItsTexture()
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes("gone.png")));

        Assert.Empty(model.Textures);
        // An index of -1 means no texture. The geometry does not depend on the picture, so the
        // triangle still loads.
        Assert.Equal(-1, model.Materials[0].BaseColorTexture);
        Assert.Contains("gone.png", Assert.Single(model.Warnings));
        Assert.Equal(1, model.TriangleCount);
    }

    [Fact]
    public void MissingBufferFailsWithItsName()
    {
        using var folder = new TempFolder();

        // Without the buffer there are no vertices to show, so unlike a missing picture this ends
        // the load.
        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes("skin.png"))));

        Assert.Contains("triangle", error.Message);
    }

    /// <summary>
    /// The rows are a version other than 2.0, a POSITION that points to an accessor the file does
    /// not have, and JSON that breaks off. Assert.Throws accepts only the exact type, so a parser's
    /// own exception getting through would fail the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "asset": { "version": "1.0" }, "scenes": [] }""")]
    [InlineData("""{ "asset": { "version": "2.0" }, "meshes": [ { "primitives": [ { "attributes": { "POSITION": 7 } } ] } ] }""")]
    [InlineData("""{ "asset": """)]
    public void UnsupportedOrBrokenJsonFailsCleanly(string json)
    {
        using var folder = new TempFolder();

        Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("broken.gltf", json)));
    }

    [Fact]
    public void CubicSegmentsAreSampledOnTheHermiteCurve()
    {
        // A key is its time, incoming tangent, value and outgoing tangent. The curve runs from 0
        // to 1 over two seconds and leaves the first key with a slope of 4.
        CubicKey[] keys = [new(0, Vector4.Zero, Vector4.Zero, new Vector4(4, 0, 0, 0)), new(2, Vector4.Zero, new Vector4(1, 0, 0, 0), Vector4.Zero)];

        var (times, values) = CubicSplineResampler.Resample(keys, normalize: false);

        // The two-second segment is cut into four equal steps of 0.5, with both end keys included.
        Assert.Equal([0, 0.5f, 1, 1.5f, 2], times);

        // Halfway: h00·0 + h10·(4·2) + h01·1 + h11·0 = 0.125·8 + 0.5 = 1.5.
        Assert.Equal(1.5f, values[2].X, 5);
        Assert.Equal(1f, values[^1].X);
    }
}
