using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Fbx;

/// <summary>An FBX texture's wrap, as Blender writes its picture's extension.</summary>
public sealed class FbxWrapTests
{
    /// <summary>Blender's "extend" stretches the edge texels and "clip" has nothing beyond them: both clamp here, as Blender writes both.</summary>
    [Theory]
    [InlineData("Repeat", TextureWrap.Repeat)]
    [InlineData("Extend", TextureWrap.Clamp)]
    [InlineData("Clip", TextureWrap.Clamp)]
    public void APicturesExtensionBecomesItsWrap(string material, TextureWrap wrap)
    {
        var model = new ModelImporter().Load(BlenderFbx.Wrap);

        var converted = Assert.Single(model.Materials, m => m.Name == material);
        Assert.Equal([255, 0, 0, 255], model.Textures[converted.BaseColorTexture].Rgba[..4]);
        Assert.Equal(default(TextureSampler) with { WrapU = wrap, WrapV = wrap }, converted.MappingOf(TextureSlot.BaseColor).Sampler);
    }
}
