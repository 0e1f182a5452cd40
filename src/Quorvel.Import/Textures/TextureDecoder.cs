using Quorvel.Import.Model;
using StbImageSharp;

namespace Quorvel.Import.Textures;

/// <summary>Decodes PNG, JPEG and the other formats stb_image reads into RGBA8, top row first.</summary>
internal static class TextureDecoder
{
    /// <summary>Larger images would take over a gigabyte each; a header claiming more is treated as unusable.</summary>
    public const int MaxSide = 16384;

    public static ImportedTexture Decode(byte[] encoded, string name)
    {
        if (encoded.Length == 0)
        {
            throw new InvalidDataException("the image file is empty");
        }

        using (var header = new MemoryStream(encoded, writable: false))
        {
            // stb itself declines to describe an image of over a gigabyte, so "no header" covers that too.
            var info = ImageInfo.FromStream(header)
                ?? throw new InvalidDataException("the image is corrupt, of an unsupported format or too large to decode");
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
            {
                throw new InvalidDataException($"the image size {info.Width}×{info.Height} is outside 1..{MaxSide} pixels");
            }
        }

        var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        if (image?.Data is null || image.Data.Length != image.Width * image.Height * 4)
        {
            throw new InvalidDataException("the image data is corrupt");
        }

        return new ImportedTexture { Name = name, Width = image.Width, Height = image.Height, Rgba = image.Data };
    }
}
