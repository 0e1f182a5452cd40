using System.Numerics;
using SharpGLTF.Schema2;

namespace Quorvel.Import;

/// <summary>Converts glTF materials to base-colour materials and decodes the images they use.</summary>
internal static class GltfMaterialConverter
{
    public static void Convert(ModelRoot root, ImportedModel model, CancellationToken cancellationToken)
    {
        var textures = new TextureAssignments<Image>();
        foreach (var material in root.LogicalMaterials)
        {
            // Specular-glossiness materials name their colour channel "Diffuse".
            var channel = material.FindChannel("BaseColor") ?? material.FindChannel("Diffuse");
            var image = channel?.Texture?.PrimaryImage ?? channel?.Texture?.FallbackImage;
            if (image is not null)
            {
                textures.Assign(model.Materials.Count, image, ToSource);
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

    private static TextureSource ToSource(Image image)
    {
        var name = image.Name ?? image.Content.SourcePath ?? $"image {image.LogicalIndex}";
        return new TextureSource(name, () => image.Content.IsEmpty || image.Content.Content.Span.SequenceEqual(GltfReader.MissingImageMarker)
            ? throw new FileNotFoundException("the image file was not found")
            : image.Content.Content.ToArray());
    }
}
