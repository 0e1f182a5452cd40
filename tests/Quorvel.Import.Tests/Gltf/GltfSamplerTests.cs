/*
 * Checks how a glTF's samplers and its unlit extension arrive on the imported materials. Each test
 * takes the JSON of GltfFixture, swaps pieces of its text for the case at hand and passes it to
 * Load, which puts the buffer and the picture beside it and imports the scene. The sampler is then
 * read from the material's base colour mapping, not from the texture, because several materials
 * may share one picture.
 */
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>Each texture use keeps its file's sampler, and an unlit material says so.</summary>
public sealed class GltfSamplerTests
{
    private const TextureWrap Repeat = TextureWrap.Repeat;
    private const TextureWrap Clamp = TextureWrap.Clamp;
    private const TextureWrap Mirror = TextureWrap.Mirror;
    private const TexelFilter Linear = TexelFilter.Linear;
    private const TexelFilter Nearest = TexelFilter.Nearest;

    private readonly ModelImporter importer = new();

    /// <summary>glTF names its filters and wraps by OpenGL's numbers; a missing or unknown wrap repeats and a missing or unknown filter blends.</summary>
    [Theory]
    [InlineData("{}", Repeat, Repeat, Linear, Linear, MipFilter.Linear)]
    [InlineData("""{ "wrapS": 33071, "wrapT": 33648 }""", Clamp, Mirror, Linear, Linear, MipFilter.Linear)]
    [InlineData("""{ "wrapS": 33648, "wrapT": 10497 }""", Mirror, Repeat, Linear, Linear, MipFilter.Linear)]
    [InlineData("""{ "magFilter": 9728, "minFilter": 9728 }""", Repeat, Repeat, Nearest, Nearest, MipFilter.None)]
    [InlineData("""{ "magFilter": 9729, "minFilter": 9729 }""", Repeat, Repeat, Linear, Linear, MipFilter.None)]
    [InlineData("""{ "magFilter": 9728 }""", Repeat, Repeat, Nearest, Linear, MipFilter.Linear)]
    [InlineData("""{ "minFilter": 9984 }""", Repeat, Repeat, Linear, Nearest, MipFilter.Nearest)]
    [InlineData("""{ "minFilter": 9985 }""", Repeat, Repeat, Linear, Linear, MipFilter.Nearest)]
    [InlineData("""{ "minFilter": 9986 }""", Repeat, Repeat, Linear, Nearest, MipFilter.Linear)]
    [InlineData("""{ "minFilter": 9987 }""", Repeat, Repeat, Linear, Linear, MipFilter.Linear)]
    [InlineData("""{ "wrapS": 1234, "wrapT": 0, "magFilter": 77, "minFilter": 5 }""", Repeat, Repeat, Linear, Linear, MipFilter.Linear)]
    public void TheSamplerIsReadAsTheFileWritesIt(string sampler, TextureWrap u, TextureWrap v, TexelFilter magnify, TexelFilter minify, MipFilter mipmaps)
    {
        // Replace leaves the text as it is when it finds no match, so the searched string must
        // equal the fixture's text down to its spaces. With two dollar signs, only doubled braces
        // insert a value and single ones stay JSON.
        var json = Fixture().Replace("\"textures\": [ { \"source\": 0 } ]", $$"""
            "samplers": [ {{sampler}} ], "textures": [ { "source": 0, "sampler": 0 } ]
            """, StringComparison.Ordinal);

        var material = Assert.Single(Load(json).Materials);

        // One filter number can set two results: minFilter 9986 gives nearest texels with linear
        // blending between mipmaps, while 9728 and 9729 turn mipmaps off.
        Assert.Equal(new TextureSampler(u, v, magnify, minify, mipmaps), material.MappingOf(TextureSlot.BaseColor).Sampler);
    }

    [Fact]
    public void ATextureWithoutASamplerTilesAndBlends()
    {
        var material = Assert.Single(Load(Fixture()).Materials);

        Assert.Equal(default, material.MappingOf(TextureSlot.BaseColor).Sampler);
        Assert.False(material.Unlit);
    }

    /// <summary>One picture read with two samplers by two materials keeps one picture and each material's sampler.</summary>
    [Fact]
    public void OnePictureUnderTwoSamplersKeepsBoth()
    {
        // The new material goes in front, so the fixture's own moves from index 0 to 1 and the
        // primitive's reference must follow it. Both textures name source 0 and differ in their
        // sampler: the fixture's material keeps texture 0 with nearest filters, and the new one
        // uses texture 1 with clamped wraps.
        var json = Fixture()
            .Replace("\"textures\": [ { \"source\": 0 } ]", """
                "samplers": [ { "magFilter": 9728, "minFilter": 9728 }, { "wrapS": 33071, "wrapT": 33071 } ],
                "textures": [ { "source": 0, "sampler": 0 }, { "source": 0, "sampler": 1 } ]
                """, StringComparison.Ordinal)
            .Replace("\"materials\": [", """
                "materials": [ { "name": "clamped", "pbrMetallicRoughness": { "baseColorTexture": { "index": 1 } } },
                """, StringComparison.Ordinal)
            .Replace("\"material\": 0", "\"material\": 1", StringComparison.Ordinal);

        var model = Load(json);

        Assert.Single(model.Textures);
        var (clamped, pixelated) = (model.Materials[0], model.Materials[1]);
        Assert.Equal(clamped.BaseColorTexture, pixelated.BaseColorTexture);
        // The second sampler gives no filters, so Clamped has to stand for clamped wraps with the
        // blending defaults.
        Assert.Equal(TextureSampler.Clamped, clamped.MappingOf(TextureSlot.BaseColor).Sampler);
        Assert.Equal(new TextureSampler(Repeat, Repeat, Nearest, Nearest, MipFilter.None), pixelated.MappingOf(TextureSlot.BaseColor).Sampler);
    }

    [Fact]
    public void AnUnlitMaterialIsMarkedUnlit()
    {
        var json = Fixture()
            .Replace("\"alphaMode\": \"MASK\"", "\"extensions\": { \"KHR_materials_unlit\": {} }, \"alphaMode\": \"MASK\"", StringComparison.Ordinal)
            .Replace("\"asset\":", "\"extensionsUsed\": [\"KHR_materials_unlit\"], \"asset\":", StringComparison.Ordinal);

        var material = Assert.Single(Load(json).Materials);

        Assert.True(material.Unlit);
        // Being unlit must not cost the material its base colour picture.
        Assert.Equal(0, material.BaseColorTexture);
    }

    private static string Fixture() => GltfFixture.Json("skin.png");

    private ImportedModel Load(string json)
    {
        // The return value is computed before the folder is disposed, so the files exist for the
        // whole import.
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", TestPng.TwoByTwo());
        return importer.Load(folder.Write("scene.gltf", json));
    }
}
