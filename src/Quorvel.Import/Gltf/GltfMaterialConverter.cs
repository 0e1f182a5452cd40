using System.Numerics;
using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Textures;
using SharpGLTF.Schema2;
using AlphaMode = Quorvel.Import.Model.AlphaMode;

namespace Quorvel.Import.Gltf;

/// <summary>Converts glTF materials to base-colour materials and decodes the images they use.</summary>
internal static class GltfMaterialConverter
{
    /// <param name="imageOrigins">Where each image's encoded bytes are, by image index.</param>
    public static void Convert(ModelRoot root, ImportedModel model, IReadOnlyList<GltfImageOrigin> imageOrigins, ExternalFileLocator locator, CancellationToken cancellationToken)
    {
        var textures = new TextureAssignments<Image>();
        foreach (var material in root.LogicalMaterials)
        {
            // Specular-glossiness materials name their colour channel "Diffuse".
            var channel = material.FindChannel("BaseColor") ?? material.FindChannel("Diffuse");
            var texture = TextureOf(channel, material, model);
            var image = texture?.PrimaryImage ?? texture?.FallbackImage;
            if (image is not null)
            {
                textures.Assign(model.Materials.Count, image, key => ToSource(key, imageOrigins[key.LogicalIndex], root, locator));
            }

            model.Materials.Add(new ImportedMaterial
            {
                Name = material.Name ?? "",
                BaseColor = channel?.Color ?? Vector4.One,
                AlphaMode = material.Alpha switch
                {
                    SharpGLTF.Schema2.AlphaMode.MASK => AlphaMode.Mask,
                    SharpGLTF.Schema2.AlphaMode.BLEND => AlphaMode.Blend,
                    _ => AlphaMode.Opaque,
                },
                AlphaCutoff = material.AlphaCutoff,
                DoubleSided = material.DoubleSided,
            });
        }

        textures.DecodeInto(model, cancellationToken);
    }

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
        new(image.Name ?? origin.FileName ?? $"image {image.LogicalIndex}", () => origin.Load(root, locator));
}
