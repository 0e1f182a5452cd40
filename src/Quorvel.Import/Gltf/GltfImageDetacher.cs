using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Takes the images out of a glTF's JSON before SharpGLTF parses it, so that no image can fail the load.
/// </summary>
/// <remarks>
/// SharpGLTF checks every image's content while reading and throws for the whole model when one is
/// not a format it recognises: an external file through validation, a GLB buffer view the same way,
/// and a data URI already while decoding it, which no validation mode turns off. Rather than keep up
/// with where the library looks, each image entry is pointed at a placeholder it always accepts and
/// the entry's real location is kept here; the bytes are only fetched when textures are decoded, where
/// a failure is a warning. Only the top-level "images" array is rewritten; the rest of the text, which
/// may hold large embedded buffers, is passed through unchanged.
/// </remarks>
internal sealed class GltfImageDetacher
{
    /// <summary>The library recognises a PNG by its signature alone, so the eight signature bytes suffice.</summary>
    private static readonly string Placeholder = "data:image/png;base64," + Convert.ToBase64String([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private readonly List<GltfImageOrigin> origins = [];

    /// <summary>Where each image's bytes are, by the image's index in the file.</summary>
    public IReadOnlyList<GltfImageOrigin> Origins => origins;

    public string Detach(string json)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("images"u8))
            {
                reader.Read();
                var start = (int)reader.TokenStartIndex;

                // A malformed array is left for the library to report.
                if (JsonNode.Parse(ref reader) is not JsonArray images)
                {
                    return json;
                }

                var end = (int)reader.BytesConsumed;
                return Encoding.UTF8.GetString(utf8, 0, start) + Detach(images) + Encoding.UTF8.GetString(utf8, end, utf8.Length - end);
            }
        }

        return json;
    }

    private string Detach(JsonArray images)
    {
        foreach (var entry in images)
        {
            var image = entry as JsonObject;
            var uri = image?["uri"] is JsonValue uriValue && uriValue.TryGetValue(out string? text) ? text : null;
            int? view = image?["bufferView"] is JsonValue viewValue && viewValue.TryGetValue(out int index) ? index : null;
            origins.Add(new GltfImageOrigin(uri, view));
            if (image is not null)
            {
                image.Remove("bufferView");
                image.Remove("mimeType");
                image["uri"] = Placeholder;
            }
        }

        return images.ToJsonString();
    }
}
