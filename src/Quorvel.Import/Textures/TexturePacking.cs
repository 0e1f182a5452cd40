using Quorvel.Import.Model;

namespace Quorvel.Import.Textures;

/// <summary>
/// Packs separate pictures into the one texture the material reads them from: grey metalness and roughness into
/// blue and green (glTF's arrangement), or an alpha picture into the base colour's alpha. A missing picture leaves its
/// channels white, so their factors alone count. The result has the larger picture's size; a smaller one is sampled at
/// the nearest pixel.
/// </summary>
internal static class TexturePacking
{
    private static readonly byte[] White = [255, 255, 255, 255];

    /// <summary>Writes one packed pixel from a pixel of each picture (white for a missing one).</summary>
    private delegate void Combine(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, Span<byte> packed);

    /// <param name="glossiness">The roughness picture shows smoothness (white for a mirror), so it is turned over.</param>
    public static TextureSource MetalRoughness(TextureSource? metalness, TextureSource? roughness, bool glossiness)
    {
        var name = string.Join(" + ", new[] { metalness?.Name, roughness?.Name }.OfType<string>());
        return new TextureSource(name, () => Pack(metalness?.Make(), roughness?.Make(), name, glossiness && roughness is not null ? PackMetalGlossiness : PackMetalRoughness));
    }

    /// <summary>The colour picture's red, green and blue with the alpha picture's alpha.</summary>
    public static TextureSource WithAlpha(TextureSource? colour, TextureSource alpha)
    {
        var name = string.Join(" + ", new[] { colour?.Name, alpha.Name }.OfType<string>());
        return new TextureSource(name, () => Pack(colour?.Make(), alpha.Make(), name, PackAlpha));
    }

    private static void PackMetalRoughness(ReadOnlySpan<byte> metal, ReadOnlySpan<byte> rough, Span<byte> packed)
    {
        packed[0] = 255;
        packed[1] = Grey(rough);
        packed[2] = Grey(metal);
        packed[3] = 255;
    }

    private static void PackMetalGlossiness(ReadOnlySpan<byte> metal, ReadOnlySpan<byte> gloss, Span<byte> packed)
    {
        PackMetalRoughness(metal, gloss, packed);
        packed[1] = (byte)(255 - packed[1]);
    }

    private static void PackAlpha(ReadOnlySpan<byte> colour, ReadOnlySpan<byte> alpha, Span<byte> packed)
    {
        colour[..3].CopyTo(packed);
        packed[3] = alpha[3];
    }

    private static ImportedTexture Pack(ImportedTexture? first, ImportedTexture? second, string name, Combine combine)
    {
        var width = Math.Max(first?.Width ?? 1, second?.Width ?? 1);
        var height = Math.Max(first?.Height ?? 1, second?.Height ?? 1);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                combine(Pixel(first, x, y, width, height), Pixel(second, x, y, width, height), rgba.AsSpan(((y * width) + x) * 4, 4));
            }
        }

        return new ImportedTexture { Name = name, Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>A pixel's brightness with the Rec. 709 weights, as painting programs turn a colour into one number.</summary>
    private static byte Grey(ReadOnlySpan<byte> rgba) => (byte)Math.Round((0.2126 * rgba[0]) + (0.7152 * rgba[1]) + (0.0722 * rgba[2]));

    private static ReadOnlySpan<byte> Pixel(ImportedTexture? picture, int x, int y, int width, int height)
    {
        if (picture is null)
        {
            return White;
        }

        var at = (((long)y * picture.Height / height * picture.Width) + ((long)x * picture.Width / width)) * 4;
        return picture.Rgba.AsSpan((int)at, 4);
    }
}
