using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Names the kind of glTF file the reader cannot take before the library parses it: version 1.0 (text or binary),
/// whose layout differs throughout. Only the top level of the JSON is read.
/// </summary>
internal static class GltfSupportCheck
{
    /// <summary>A binary file's header names its version before any JSON: 1 is the binary form of glTF 1.0.</summary>
    public static void CheckBinaryHeader(string path)
    {
        Span<byte> header = stackalloc byte[8];
        using var stream = File.OpenRead(path);
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
            && header.StartsWith("glTF"u8) && BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) == 1)
        {
            throw UnsupportedVersion();
        }
    }

    public static string Check(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                {
                    continue;
                }

                if (reader.ValueTextEquals("asset"u8))
                {
                    reader.Read();
                    CheckAsset(JsonElement.ParseValue(ref reader));
                }
            }
        }
        catch (JsonException)
        {
            // Malformed JSON is the library's to report, with its position.
        }

        return json;
    }

    private static void CheckAsset(JsonElement asset)
    {
        // Some 1.0 writers put the version down as the number 1 rather than the string "1.0".
        if (asset.ValueKind == JsonValueKind.Object && asset.TryGetProperty("version", out var version)
            && ((version.ValueKind == JsonValueKind.String && version.GetString()!.StartsWith("1.", StringComparison.Ordinal))
                || (version.ValueKind == JsonValueKind.Number && version.GetDouble() is >= 1 and < 2)))
        {
            throw UnsupportedVersion();
        }
    }

    private static ModelImportException UnsupportedVersion() => new(ImportFailureKind.UnsupportedFormat, "glTF 1.0 is not supported");
}
