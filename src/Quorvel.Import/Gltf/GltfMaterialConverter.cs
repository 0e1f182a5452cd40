using System.Numerics;
using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Textures;
using SharpGLTF.Schema2;
using AlphaMode = Quorvel.Import.Model.AlphaMode;

namespace Quorvel.Import.Gltf;

/// <summary>Converts glTF's metallic-roughness materials, their maps and factors, and decodes the images they use.</summary>
internal static class GltfMaterialConverter
{
    /// <param name="imageOrigins">Where each image's encoded bytes are, by image index.</param>
    public static void Convert(ModelRoot root, ImportedModel model, IReadOnlyList<GltfImageOrigin> imageOrigins, ExternalFileLocator locator, CancellationToken cancellationToken)
    {
        var textures = new TextureAssignments<Image>();
        foreach (var material in root.LogicalMaterials)
        {
            var index = model.Materials.Count;

            // Specular-glossiness materials name their colour channel "Diffuse".
            var baseColor = material.FindChannel("BaseColor") ?? material.FindChannel("Diffuse");
            var metallicRoughness = material.FindChannel("MetallicRoughness");
            var emissive = material.FindChannel("Emissive");
            var converted = new ImportedMaterial
            {
                Name = material.Name ?? "",
                BaseColor = DisplayColour.FromLinear(baseColor?.Color ?? Vector4.One),

                // The format's own defaults when the material says nothing: a rough metal. A specular-glossiness
                // material has no metal; its colour is all diffuse.
                Metallic = metallicRoughness?.GetFactor("MetallicFactor") ?? (baseColor?.Key == "Diffuse" ? 0 : 1),
                Roughness = metallicRoughness?.GetFactor("RoughnessFactor") ?? (baseColor?.Key == "Diffuse" ? ImportedMaterial.DefaultRoughness : 1),
                NormalScale = material.FindChannel("Normal")?.GetFactor("NormalScale") ?? 1,
                OcclusionStrength = material.FindChannel("Occlusion")?.GetFactor("OcclusionStrength") ?? 1,
                Emissive = emissive is { } glow ? new Vector3(glow.Color.X, glow.Color.Y, glow.Color.Z) * glow.GetFactor("EmissiveStrength") : Vector3.Zero,
                AlphaMode = material.Alpha switch
                {
                    SharpGLTF.Schema2.AlphaMode.MASK => AlphaMode.Mask,
                    SharpGLTF.Schema2.AlphaMode.BLEND => AlphaMode.Blend,
                    _ => AlphaMode.Opaque,
                },
                AlphaCutoff = material.AlphaCutoff,
                DoubleSided = material.DoubleSided,
                Unlit = material.Unlit,
            };
            model.Materials.Add(converted);
            foreach (var (slot, channel) in Slots(material, baseColor))
            {
                // An extension's image (KTX2, WebP) is one the decoder cannot read; the plain fallback beside it is taken instead.
                var image = TextureOf(channel, material, model) is { } texture ? texture.FallbackImage ?? texture.PrimaryImage : null;
                if (image is not null)
                {
                    converted.SetMapping(slot, MappingOf(channel!.Value));
                    textures.Assign(index, image, key => ToSource(key, imageOrigins[key.LogicalIndex], root, locator), slot);
                }
            }
        }

        textures.DecodeInto(model, cancellationToken);
    }

    /// <summary>The map's own coordinate set, transform and sampler; the transform's set, when it names one, wins over the map's.</summary>
    private static TextureMapping MappingOf(MaterialChannel channel) =>
        new(channel.TextureTransform?.TextureCoordinateOverride ?? channel.TextureCoordinate, channel.TextureTransform?.Matrix ?? Matrix3x2.Identity, SamplerOf(channel.TextureSampler));

    /// <summary>
    /// The file's sampler in the viewer's terms. The format leaves the filters to the viewer where it names none:
    /// blended between texels and between levels then, as any picture is drawn.
    /// </summary>
    private static Model.TextureSampler SamplerOf(SharpGLTF.Schema2.TextureSampler? sampler)
    {
        if (sampler is null)
        {
            return default;
        }

        var (minify, mipmaps) = sampler.MinFilter switch
        {
            TextureMipMapFilter.NEAREST => (TexelFilter.Nearest, MipFilter.None),
            TextureMipMapFilter.LINEAR => (TexelFilter.Linear, MipFilter.None),
            TextureMipMapFilter.NEAREST_MIPMAP_NEAREST => (TexelFilter.Nearest, MipFilter.Nearest),
            TextureMipMapFilter.LINEAR_MIPMAP_NEAREST => (TexelFilter.Linear, MipFilter.Nearest),
            TextureMipMapFilter.NEAREST_MIPMAP_LINEAR => (TexelFilter.Nearest, MipFilter.Linear),
            _ => (TexelFilter.Linear, MipFilter.Linear),
        };
        var magnify = sampler.MagFilter == TextureInterpolationFilter.NEAREST ? TexelFilter.Nearest : TexelFilter.Linear;
        return new Model.TextureSampler(WrapOf(sampler.WrapS), WrapOf(sampler.WrapT), magnify, minify, mipmaps);
    }

    private static TextureWrap WrapOf(TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.CLAMP_TO_EDGE => TextureWrap.Clamp,
        TextureWrapMode.MIRRORED_REPEAT => TextureWrap.Mirror,
        _ => TextureWrap.Repeat,
    };

    private static IEnumerable<(TextureSlot Slot, MaterialChannel? Channel)> Slots(Material material, MaterialChannel? baseColor) =>
    [
        (TextureSlot.BaseColor, baseColor),
        (TextureSlot.MetallicRoughness, material.FindChannel("MetallicRoughness")),
        (TextureSlot.Normal, material.FindChannel("Normal")),
        (TextureSlot.Occlusion, material.FindChannel("Occlusion")),
        (TextureSlot.Emissive, material.FindChannel("Emissive")),
    ];

    /// <summary>The channel's texture; a texture index outside the file's textures leaves the material without one.</summary>
    private static Texture? TextureOf(MaterialChannel? channel, Material material, ImportedModel model)
    {
        try
        {
            return channel?.Texture;
        }
        catch (ArgumentOutOfRangeException)
        {
            // The library resolves the index only here, and says nothing more precise than this.
            model.Warnings.Add($"Material '{material.Name}' refers to a texture the file does not have; it is drawn without it.");
            return null;
        }
    }

    private static TextureSource ToSource(Image image, GltfImageOrigin origin, ModelRoot root, ExternalFileLocator locator) =>
        TextureSource.Encoded(image.Name ?? origin.FileName ?? $"image {image.LogicalIndex}", () => origin.Load(root, locator));
}
