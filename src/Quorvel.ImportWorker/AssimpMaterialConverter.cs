using System.Globalization;
using System.Numerics;
using Assimp;
using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Textures;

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
        var textures = new TextureAssignments<string>();
        foreach (var material in scene.Materials)
        {
            var opacity = material.HasOpacity ? Math.Clamp(material.Opacity, 0, 1) : 1;
            var diffuse = material.HasColorDiffuse ? material.ColorDiffuse : new Color4D(1, 1, 1, 1);
            model.Materials.Add(new ImportedMaterial
            {
                Name = material.Name ?? "",
                BaseColor = new Vector4(diffuse.R, diffuse.G, diffuse.B, opacity),
                AlphaMode = opacity < 1 ? AlphaMode.Blend : AlphaMode.Opaque,
                DoubleSided = material.HasTwoSided && material.IsTwoSided,
            });
            var path = material.HasTextureDiffuse ? material.TextureDiffuse.FilePath : null;
            if (!string.IsNullOrWhiteSpace(path))
            {
                textures.Assign(model.Materials.Count - 1, path, reference => ToSource(scene, reference, locator));
            }
        }

        textures.DecodeInto(model, CancellationToken.None);
    }

    private static TextureSource ToSource(Scene scene, string reference, ExternalFileLocator locator)
    {
        if (reference.StartsWith('*') && int.TryParse(reference.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var embedded))
        {
            return TextureSource.Encoded(reference, () => EmbeddedBytes(scene, embedded));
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
