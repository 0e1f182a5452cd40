using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Mends the faults of hand-edited or badly written glTF JSON that spoil only an optional detail, so the rest of the
/// file can still be drawn: an extension or an optional part of a material that is not an object, an optional
/// number written as something else, and a required extension that only changes the look of materials. Each mend
/// is named, for the model's warnings. Used only after the file failed to load as written, so a sound file costs
/// nothing.
/// </summary>
internal sealed class GltfJsonRepair
{
    /// <summary>Optional numbers of the format; without them their defaults hold. (A node's "scale" is an array, which stays.)</summary>
    private static readonly HashSet<string> OptionalNumbers =
    [
        "scale", "strength", "texCoord", "metallicFactor", "roughnessFactor", "alphaCutoff", "byteOffset", "byteStride",
        "magFilter", "minFilter", "wrapS", "wrapT", "mode", "scene",
    ];

    /// <summary>Optional objects of the format: a material's parts and texture references.</summary>
    private static readonly HashSet<string> OptionalObjects =
    [
        "pbrMetallicRoughness", "baseColorTexture", "metallicRoughnessTexture", "normalTexture", "occlusionTexture", "emissiveTexture",
    ];

    /// <summary>Extensions that change how vertices are stored: a file that needs them cannot be read without them.</summary>
    private static readonly HashSet<string> GeometryExtensions = ["KHR_draco_mesh_compression", "EXT_meshopt_compression", "KHR_mesh_quantization"];

    private readonly List<string> mends = [];

    /// <summary>What was mended, one phrase each.</summary>
    public IReadOnlyList<string> Mends => mends;

    /// <summary>The mended JSON; JSON that does not parse is returned as it is, for the library to report.</summary>
    public string Repair(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return json;
        }

        if (root is not JsonObject top)
        {
            return json;
        }

        if (top["extensionsRequired"] is JsonArray required)
        {
            foreach (var name in required.Where(n => n is JsonValue v && v.TryGetValue<string>(out var s) && !GeometryExtensions.Contains(s)).ToArray())
            {
                required.Remove(name);
                mends.Add($"the requirement of extension {name} was dropped");
            }

            // The format allows no empty list here.
            if (required.Count == 0)
            {
                top.Remove("extensionsRequired");
            }
        }

        Mend(top, "");
        return mends.Count == 0 ? json : top.ToJsonString();
    }

    private void Mend(JsonObject node, string path)
    {
        foreach (var (name, value) in node.ToArray())
        {
            var at = path + "/" + name;
            if (name == "extras")
            {
                // Free-form by definition: nothing in it can be wrong.
                continue;
            }

            if (name == "extensions" && value is JsonObject extensions)
            {
                foreach (var (extension, content) in extensions.ToArray())
                {
                    if (content is not JsonObject)
                    {
                        extensions.Remove(extension);
                        mends.Add($"{at}/{extension} is not an object and was ignored");
                    }
                }

                continue;
            }

            if (OptionalNumbers.Contains(name) && (value is null || (value is not JsonArray && value.GetValueKind() != JsonValueKind.Number)))
            {
                node.Remove(name);
                mends.Add($"{at} is not a number and was ignored");
                continue;
            }

            if (OptionalObjects.Contains(name) && value is not JsonObject)
            {
                node.Remove(name);
                mends.Add($"{at} is not an object and was ignored");
                continue;
            }

            switch (value)
            {
                case JsonObject child:
                    Mend(child, at);
                    break;
                case JsonArray items:
                    for (var i = 0; i < items.Count; i++)
                    {
                        if (items[i] is JsonObject item)
                        {
                            Mend(item, at + "/" + i);
                        }
                    }

                    break;
            }
        }
    }
}
