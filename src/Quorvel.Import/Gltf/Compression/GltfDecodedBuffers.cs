namespace Quorvel.Import.Gltf.Compression;

/// <summary>
/// Buffers made by decompression, under names the rewritten JSON gives them; the reader serves these names from here
/// before it looks for files.
/// </summary>
internal sealed class GltfDecodedBuffers
{
    private const string Prefix = "quorvel-decoded-buffer-";

    private readonly Dictionary<string, byte[]> buffers = [];

    /// <summary>Keeps the bytes and returns the name they go by.</summary>
    public string Add(byte[] bytes)
    {
        var name = Prefix + buffers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bin";
        buffers[name] = bytes;
        return name;
    }

    public byte[]? Find(string uri) => buffers.GetValueOrDefault(uri);
}
