using Quorvel.Import.Model;

namespace Quorvel.Import.Textures;

/// <summary>An image to make: its name for the user and a way to make its pixels.</summary>
/// <param name="Name">Shown in warnings and kept as the texture's name.</param>
/// <param name="Make">Makes the image; may throw when a file is missing, unreadable or not an image.</param>
internal sealed record TextureSource(string Name, Func<ImportedTexture> Make)
{
    /// <summary>An encoded image (PNG, JPEG, ...) fetched by <paramref name="loadBytes"/> and decoded.</summary>
    public static TextureSource Encoded(string name, Func<byte[]> loadBytes) => new(name, () => TextureDecoder.Decode(loadBytes(), name));
}
