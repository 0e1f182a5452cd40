namespace Quorvel.Import.Gltf;

/// <summary>Decodes the base64 "data:" URIs glTF files embed images and buffers in.</summary>
internal static class DataUri
{
    public static byte[] Decode(string uri)
    {
        var comma = uri.IndexOf(',');
        if (comma < 0 || !uri.AsSpan(0, comma).EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException("the embedded data is not base64-encoded");
        }

        return Convert.FromBase64String(uri[(comma + 1)..]);
    }
}
