using System.Text.Json.Nodes;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>The file-level lists of extensions used and required, from which a decoded extension is struck.</summary>
internal static class GltfExtensionList
{
    public static bool Names(JsonObject root, string extension) =>
        Contains(root["extensionsUsed"], extension) || Contains(root["extensionsRequired"], extension);

    /// <summary>Takes the extension out of the file's lists of extensions used and required.</summary>
    public static void Strike(JsonObject root, string extension)
    {
        foreach (var list in new[] { "extensionsUsed", "extensionsRequired" })
        {
            if (root[list] is JsonArray names)
            {
                foreach (var name in names.Where(name => name is JsonValue value && value.TryGetValue(out string? text) && text == extension).ToList())
                {
                    names.Remove(name);
                }

                // The library refuses an empty list.
                if (names.Count == 0)
                {
                    root.Remove(list);
                }
            }
        }
    }

    /// <summary>Takes the extension out of an element's extensions, and the extensions object with it once empty.</summary>
    public static void Strike(JsonObject element, JsonObject extensions, string extension)
    {
        extensions.Remove(extension);
        if (extensions.Count == 0)
        {
            element.Remove("extensions");
        }
    }

    private static bool Contains(JsonNode? list, string extension) =>
        list is JsonArray names && names.Any(name => name is JsonValue value && value.TryGetValue(out string? text) && text == extension);
}
