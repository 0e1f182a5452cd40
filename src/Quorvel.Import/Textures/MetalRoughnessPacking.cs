using Quorvel.Import.Model;

namespace Quorvel.Import.Textures;

/// <summary>
/// Packs separate grey metalness and roughness pictures into the one texture the material reads them from, roughness
/// in green and metalness in blue; a missing picture leaves its channel white, so its factor alone counts.
/// </summary>
internal static class MetalRoughnessPacking
{
    public static TextureSource Packed(TextureSource? metalness, TextureSource? roughness)
    {
        var name = string.Join(" + ", new[] { metalness?.Name, roughness?.Name }.OfType<string>());
        return new TextureSource(name, () => Pack(metalness?.Make(), roughness?.Make(), name));
    }

    /// <summary>At the larger picture's size; a smaller one is sampled at the nearest pixel.</summary>
    public static ImportedTexture Pack(ImportedTexture? metalness, ImportedTexture? roughness, string name)
    {
        var width = Math.Max(metalness?.Width ?? 1, roughness?.Width ?? 1);
        var height = Math.Max(metalness?.Height ?? 1, roughness?.Height ?? 1);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 4;
                rgba[at] = 255;
                rgba[at + 1] = Grey(roughness, x, y, width, height);
                rgba[at + 2] = Grey(metalness, x, y, width, height);
                rgba[at + 3] = 255;
            }
        }

        return new ImportedTexture { Name = name, Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>The picture's brightness with the Rec. 709 weights, as painting programs turn a colour into one number.</summary>
    private static byte Grey(ImportedTexture? picture, int x, int y, int width, int height)
    {
        if (picture is null)
        {
            return 255;
        }

        var at = ((((long)y * picture.Height / height * picture.Width) + ((long)x * picture.Width / width)) * 4);
        var rgba = picture.Rgba;
        return (byte)Math.Round((0.2126 * rgba[at]) + (0.7152 * rgba[at + 1]) + (0.0722 * rgba[at + 2]));
    }
}
