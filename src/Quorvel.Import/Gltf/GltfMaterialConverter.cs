using System.Numerics;
using SharpGLTF.Schema2;

namespace Quorvel.Import;

/// <summary>Converts glTF materials to base-colour materials and decodes the images they use.</summary>
internal static class GltfMaterialConverter
{
    public static void Convert(ModelRoot root, ImportedModel model, CancellationToken cancellationToken)
    {
        var images = new List<Image>();
        var imageOfMaterial = new List<int>();
        foreach (var material in root.LogicalMaterials)
        {
            // Specular-glossiness materials name their colour channel "Diffuse".
            var channel = material.FindChannel("BaseColor") ?? material.FindChannel("Diffuse");
            var image = channel?.Texture?.PrimaryImage ?? channel?.Texture?.FallbackImage;
            if (image is not null && !images.Contains(image))
            {
                images.Add(image);
            }

            imageOfMaterial.Add(image is null ? -1 : images.IndexOf(image));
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

        var textureOfImage = TextureBatch.DecodeInto(model, [.. images.Select(ToSource)], cancellationToken);
        for (var i = 0; i < imageOfMaterial.Count; i++)
        {
            model.Materials[i].BaseColorTexture = imageOfMaterial[i] < 0 ? -1 : textureOfImage[imageOfMaterial[i]];
        }
    }

    private static TextureSource ToSource(Image image)
    {
        var name = image.Name ?? image.Content.SourcePath ?? $"image {image.LogicalIndex}";
        return new TextureSource(name, () => image.Content.IsEmpty || image.Content.Content.Span.SequenceEqual(GltfReader.MissingImageMarker)
            ? throw new FileNotFoundException("the image file was not found")
            : image.Content.Content.ToArray());
    }
}
