using System.Text.Json.Nodes;
using static Quorvel.Import.Gltf.Compression.GltfJsonNumbers;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>
/// Undoes EXT_meshopt_compression before the library reads the file: every compressed buffer view is decoded into a
/// fresh copy of the buffer it stands in (the fallback, which the writers leave without data), that buffer is pointed
/// at the copy, and the extension is struck, so the library then reads plain buffer views. Sizes are checked against
/// the import limits before any decoded memory is taken.
/// </summary>
internal static class MeshoptDecompressor
{
    public const string Extension = "EXT_meshopt_compression";

    public static void Decompress(JsonObject root, GltfSourceBuffers sources, GltfDecodedBuffers decoded, ImportOptions options)
    {
        var buffers = root["buffers"] as JsonArray;
        var targets = new Dictionary<int, byte[]>();
        foreach (var view in (root["bufferViews"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (view["extensions"] is not JsonObject extensions || extensions[Extension] is not JsonObject compressed)
            {
                continue;
            }

            var stream = Describe(compressed);
            var targetIndex = Integer(view, "buffer", -1);
            var offset = Integer(view, "byteOffset", 0);
            var length = Integer(view, "byteLength", -1);
            CheckSizes(stream, length, options);
            var target = Target(buffers, targetIndex, targets, options);
            var source = sources.Get(buffers, stream.SourceBuffer);
            if (offset < 0 || offset > target.Length - length || stream.SourceOffset < 0 || stream.SourceLength < 0 || stream.SourceOffset > source.Length - stream.SourceLength)
            {
                throw MeshoptView.Corrupt("a meshopt-compressed buffer view reaches past the end of its buffer");
            }

            stream.Decode(source.AsSpan((int)stream.SourceOffset, (int)stream.SourceLength), target.AsSpan((int)offset, (int)length));
            GltfExtensionList.Strike(view, extensions, Extension);
        }

        foreach (var (index, bytes) in targets)
        {
            var buffer = (JsonObject)buffers![index]!;
            buffer["uri"] = decoded.Add(bytes);
            if (buffer["extensions"] is JsonObject bufferExtensions)
            {
                GltfExtensionList.Strike(buffer, bufferExtensions, Extension);
            }
        }

        GltfExtensionList.Strike(root, Extension);
    }

    private static MeshoptView Describe(JsonObject compressed) => new(
        (int)Integer(compressed, "buffer", -1),
        Integer(compressed, "byteOffset", 0),
        Integer(compressed, "byteLength", -1),
        (int)Math.Clamp(Integer(compressed, "byteStride", 0), 0, int.MaxValue),
        Integer(compressed, "count", -1),
        compressed["mode"] is JsonValue mode && mode.TryGetValue(out string? modeText) ? modeText : "",
        compressed["filter"] is JsonValue filter && filter.TryGetValue(out string? filterText) ? filterText : "NONE");

    /// <summary>A view decodes to count × stride bytes, which must be its length, and its count must stay within the limits.</summary>
    private static void CheckSizes(MeshoptView stream, long length, ImportOptions options)
    {
        if (stream.Count <= 0 || stream.Stride <= 0 || stream.Count * stream.Stride != length)
        {
            throw MeshoptView.Corrupt($"a meshopt-compressed buffer view of {length} bytes claims {stream.Count} elements of {stream.Stride} bytes");
        }

        if (stream.Mode == "ATTRIBUTES")
        {
            VertexLimit.Check(stream.Count, options);
        }
        else if (stream.Count > 3 * options.MaxTriangles)
        {
            throw new ModelImportException(ImportFailureKind.Limit, $"The model has too many triangles (more than {options.MaxTriangles:N0}, the most that can be loaded).");
        }
    }

    /// <summary>The decoded copy of a fallback buffer, made once at its declared length (within the referenced-bytes limit).</summary>
    private static byte[] Target(JsonArray? buffers, long index, Dictionary<int, byte[]> targets, ImportOptions options)
    {
        if (targets.TryGetValue((int)index, out var known))
        {
            return known;
        }

        if (buffers is null || index < 0 || index >= buffers.Count || buffers[(int)index] is not JsonObject buffer)
        {
            throw MeshoptView.Corrupt($"a meshopt-compressed buffer view names buffer {index}, which the file does not have");
        }

        var length = Integer(buffer, "byteLength", -1);
        if (length > options.MaxReferencedBytes || length > Array.MaxLength)
        {
            throw new ModelImportException(ImportFailureKind.Limit, $"The model is too large: its compressed buffers unpack to {length:N0} bytes, more than the {options.MaxReferencedBytes:N0} allowed.");
        }

        if (length < 0)
        {
            throw MeshoptView.Corrupt("a buffer has no length");
        }

        var bytes = new byte[length];
        targets[(int)index] = bytes;
        return bytes;
    }
}
