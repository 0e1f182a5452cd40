/*
 * Builds a glTF scene whose texture names a KTX2 image through KHR_texture_basisu, once with a
 * plain PNG beside it and once without. The fixture's JSON is edited as a tree, written next to
 * its buffer and images, and loaded from disk. Either way the triangle must load; only the texture
 * and the warnings differ.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Gltf;

/// <summary>KTX2 (KHR_texture_basisu) textures are not decoded: the plain fallback image is shown where there is one.</summary>
public sealed class BasisuTextureTests
{
    /// <summary>A KTX2 file's identifier and nothing after it: what matters is that the decoder cannot read it.</summary>
    private static readonly byte[] Ktx2 = [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0];

    private readonly ModelImporter importer = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKtx2TextureShowsItsFallbackImageOrLoadsWithoutItAndSaysSo(bool withFallback)
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", TestPng.TwoByTwo());
        folder.Write("skin.ktx2", Ktx2);
        // Added after the fixture's skin.png, so it gets index 1, which the extension's source
        // below refers to. The texture's own source still names the PNG.
        var json = JsonNode.Parse(GltfFixture.Json("skin.png"))!.AsObject();
        ((JsonArray)json["images"]!).Add((JsonNode)new JsonObject { ["uri"] = "skin.ktx2", ["mimeType"] = "image/ktx2" });
        var texture = json["textures"]![0]!.AsObject();
        texture["extensions"] = new JsonObject { ["KHR_texture_basisu"] = new JsonObject { ["source"] = 1 } };
        json["extensionsUsed"] = new JsonArray("KHR_texture_basisu");
        // Without its own source the texture has only the KTX2 image left, and the extension is
        // then listed as required. The load must still succeed.
        if (!withFallback)
        {
            texture.Remove("source");
            json["extensionsRequired"] = new JsonArray("KHR_texture_basisu");
        }

        var model = importer.Load(folder.Write("scene.gltf", Encoding.UTF8.GetBytes(json.ToJsonString())));

        Assert.Equal(1, model.TriangleCount);
        if (withFallback)
        {
            // The size of 2 by 2 shows that the PNG was taken. Using the fallback is not worth a
            // warning.
            Assert.Equal((2, 2), (Assert.Single(model.Textures).Width, model.Textures[0].Height));
            Assert.Equal(0, model.Materials[0].BaseColorTexture);
            Assert.Empty(model.Warnings);
        }
        else
        {
            Assert.Empty(model.Textures);
            // The warning has to name the image, so that the user can tell which one is missing.
            Assert.Contains(model.Warnings, warning => warning.Contains("skin.ktx2", StringComparison.Ordinal));
        }
    }
}
