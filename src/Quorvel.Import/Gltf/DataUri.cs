using Quorvel.Import.Files;

namespace Quorvel.Import.Gltf;

/// <summary>Decodes the base64 "data:" URIs glTF files embed images in.</summary>
internal static class DataUri
{
    /// <summary>Decodes the URI's data, charging its size to the load's budget before anything is allocated.</summary>
    public static byte[] Decode(string uri, ExternalFileLocator locator)
    {
        var comma = uri.IndexOf(',');
        if (comma < 0 || !uri.AsSpan(0, comma).EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException("the embedded data is not base64-encoded");
        }

        var encoded = uri.AsSpan(comma + 1);
        locator.TakeEmbedded(encoded.Length / 4 * 3, "embedded image");
        return Convert.FromBase64String(encoded.ToString());
    }
}
