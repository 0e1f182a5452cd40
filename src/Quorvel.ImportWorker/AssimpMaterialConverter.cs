using System.Globalization;
using System.Numerics;
using Assimp;
using Quorvel.Import;

namespace Quorvel.ImportWorker;

/// <summary>
/// Converts native materials and their diffuse textures. "*N" names an image embedded in the
/// file; any other path is looked up by file name, since FBX files often keep the absolute path
/// of the machine they were made on.
/// </summary>
internal static class AssimpMaterialConverter
{
    public static void Convert(Scene scene, ImportedModel model, ExternalFileLocator locator)
    {
        var references = new List<string>();
        var referenceOfMaterial = new List<int>();
        foreach (var material in scene.Materials)
        {
            var opacity = material.HasOpacity ? Math.Clamp(material.Opacity, 0, 1) : 1;
            var diffuse = material.HasColorDiffuse ? material.ColorDiffuse : new Color4D(1, 1, 1, 1);
            model.Materials.Add(new ImportedMaterial
            {
                Name = material.Name ?? "",
                BaseColor = new Vector4(diffuse.R, diffuse.G, diffuse.B, opacity),
                AlphaMode = opacity < 1 ? Quorvel.Import.AlphaMode.Blend : Quorvel.Import.AlphaMode.Opaque,
                DoubleSided = material.HasTwoSided && material.IsTwoSided,
            });
            var path = material.HasTextureDiffuse ? material.TextureDiffuse.FilePath : null;
            if (string.IsNullOrWhiteSpace(path))
            {
                referenceOfMaterial.Add(-1);
                continue;
            }

            if (!references.Contains(path))
            {
                references.Add(path);
            }

            referenceOfMaterial.Add(references.IndexOf(path));
        }

        var textureOfReference = TextureBatch.DecodeInto(model, [.. references.Select(reference => ToSource(scene, reference, locator))], CancellationToken.None);
        for (var i = 0; i < referenceOfMaterial.Count; i++)
        {
            model.Materials[i].BaseColorTexture = referenceOfMaterial[i] < 0 ? -1 : textureOfReference[referenceOfMaterial[i]];
        }
    }

    private static TextureSource ToSource(Scene scene, string reference, ExternalFileLocator locator)
    {
        if (reference.StartsWith('*') && int.TryParse(reference.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var embedded))
        {
            return new TextureSource(reference, () => EmbeddedBytes(scene, embedded));
        }

        return TextureBatch.FromReference(reference, locator);
    }

    private static byte[] EmbeddedBytes(Scene scene, int index)
    {
        if (index >= scene.TextureCount)
        {
            throw new InvalidDataException("the embedded image does not exist");
        }

        var texture = scene.Textures[index];
        return texture.IsCompressed && texture.HasCompressedData
            ? texture.CompressedData
            : throw new InvalidDataException("uncompressed embedded images are not supported");
    }
}
