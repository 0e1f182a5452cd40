namespace Quorvel.Import.Textures;

/// <summary>An image to decode: its name for the user and a way to fetch its encoded bytes.</summary>
/// <param name="Name">Shown in warnings and kept as the texture's name.</param>
/// <param name="LoadBytes">Fetches the encoded image; may throw when the file is missing or unreadable.</param>
internal sealed record TextureSource(string Name, Func<byte[]> LoadBytes);
