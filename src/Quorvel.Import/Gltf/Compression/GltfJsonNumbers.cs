using System.Text.Json.Nodes;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>Whole numbers read from glTF JSON, with a fallback for one that is missing or of another kind.</summary>
internal static class GltfJsonNumbers
{
    public static long Integer(JsonNode? node, long fallback) => node is JsonValue value && value.TryGetValue(out long number) ? number : fallback;

    public static long Integer(JsonObject node, string name, long fallback) => Integer(node[name], fallback);
}
