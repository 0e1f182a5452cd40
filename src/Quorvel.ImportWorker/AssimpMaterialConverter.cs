using System.Globalization;
using System.Numerics;
using Assimp;
using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Textures;
using TextureMapping = Quorvel.Import.Model.TextureMapping;
using TextureSlot = Quorvel.Import.Model.TextureSlot;

namespace Quorvel.ImportWorker;

/// <summary>
/// Converts native materials as the in-process reader converts FBX's: diffuse colour and opacity, the highlight as
/// roughness, emission, and the diffuse, normal (with its strength) and emission maps. The native library of this
/// binding knows no metalness, so there is none. "*N" names an image embedded in the file; any other path is looked
/// up by file name, since FBX files often keep the absolute path of the machine they were made on.
/// </summary>
internal static class AssimpMaterialConverter
{
    private static readonly (TextureType Native, TextureSlot Slot)[] Maps =
    [
        (TextureType.Diffuse, TextureSlot.BaseColor),
        (TextureType.Normals, TextureSlot.Normal),
        (TextureType.Emissive, TextureSlot.Emissive),
    ];

    public static void Convert(Scene scene, ImportedModel model, ExternalFileLocator locator)
    {
        var textures = new TextureAssignments<string>();
        foreach (var material in scene.Materials)
        {
            var index = model.Materials.Count;
            var opacity = material.HasOpacity ? Math.Clamp(material.Opacity, 0, 1) : 1;
            var diffuse = material.HasColorDiffuse ? material.ColorDiffuse : new Color4D(1, 1, 1, 1);
            var maps = new Dictionary<TextureSlot, (string Path, int UvSet)>();
            foreach (var (native, slot) in Maps)
            {
                if (material.GetMaterialTexture(native, 0, out var texture) && !string.IsNullOrWhiteSpace(texture.FilePath))
                {
                    maps[slot] = (texture.FilePath, texture.UVIndex);
                }
            }

            model.Materials.Add(new ImportedMaterial
            {
                Name = material.Name ?? "",
                BaseColor = new Vector4(diffuse.R, diffuse.G, diffuse.B, opacity),
                Roughness = PhongTerms.Roughness(
                    material.HasShininess ? material.Shininess : null,
                    material.HasColorSpecular ? new Vector3(material.ColorSpecular.R, material.ColorSpecular.G, material.ColorSpecular.B) : null),
                Emissive = Emission(material, hasMap: maps.ContainsKey(TextureSlot.Emissive)),
                NormalScale = material.HasBumpScaling && maps.ContainsKey(TextureSlot.Normal) ? material.BumpScaling : 1,
                AlphaMode = opacity < 1 ? AlphaMode.Blend : AlphaMode.Opaque,
                DoubleSided = material.HasTwoSided && material.IsTwoSided,
            });
            foreach (var (slot, (path, uvSet)) in maps)
            {
                textures.Assign(index, path, reference => ToSource(scene, reference, locator), slot);

                // The meshes carry two coordinate sets; a map on a later one reads the first.
                if (uvSet == 1)
                {
                    model.Materials[index].SetMapping(slot, new TextureMapping(1, Matrix3x2.Identity));
                }
            }
        }

        textures.DecodeInto(model, CancellationToken.None);
    }

    /// <summary>
    /// The library hands over the colour with its factor multiplied in; a product above 1 is taken as a colour whose
    /// brightest channel is 1, times the factor, so the colour alone is turned into linear light. A glow map on no
    /// colour is meant as it is, as in the in-process reader.
    /// </summary>
    private static Vector3 Emission(Material material, bool hasMap)
    {
        var colour = material.HasColorEmissive ? new Vector3(material.ColorEmissive.R, material.ColorEmissive.G, material.ColorEmissive.B) : Vector3.Zero;
        if (colour == Vector3.Zero && hasMap)
        {
            colour = Vector3.One;
        }

        var factor = Math.Max(1, Math.Max(colour.X, Math.Max(colour.Y, colour.Z)));
        return PhongTerms.Emission(colour / factor, factor);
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
        // Only images stored as an encoded file can be passed on as bytes; raw texels are refused.
        return texture.IsCompressed && texture.HasCompressedData
            ? texture.CompressedData
            : throw new InvalidDataException("uncompressed embedded images are not supported");
    }
}
