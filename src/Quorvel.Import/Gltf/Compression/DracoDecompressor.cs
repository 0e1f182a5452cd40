/*
 * Rewrites a parsed glTF tree in place so that its Draco-compressed primitives read as ordinary
 * ones. Decompress works in two phases: a loop over the primitives decodes each stream, gathers
 * the results in one memory stream and repoints the accessors, then the gathered bytes become a
 * new buffer and the pending views join the file's list. Accessors receive view numbers during the
 * loop, before those views exist, so the file's view list must not change until the loop ends and
 * the pending views must be added in the order they were created.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using static Quorvel.Import.Gltf.Compression.GltfJsonNumbers;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>
/// Undoes KHR_draco_mesh_compression before the library reads the file: each compressed primitive's stream is decoded
/// through libdraco, its triangles and attributes are written as plain 32-bit numbers into one new buffer, and the
/// primitive's accessors are pointed at them. The counts its accessors declare are checked against the limits before
/// a stream is decoded, and the decoded counts must be the declared ones.
/// </summary>
internal static class DracoDecompressor
{
    public const string Extension = "KHR_draco_mesh_compression";

    private const int FloatType = 5126;
    private const int UnsignedIntType = 5125;

    /// <summary>
    /// Accessors are rewritten as the loop goes, so an exception from a later primitive leaves the
    /// tree partly converted; it should not be read after a failure. A root without a bufferViews
    /// array is rejected at once.
    /// </summary>
    public static void Decompress(JsonObject root, GltfSourceBuffers sources, GltfDecodedBuffers decoded, ImportOptions options)
    {
        var accessors = root["accessors"] as JsonArray ?? [];
        var views = root["bufferViews"] as JsonArray ?? throw DracoMesh.Corrupt("it has Draco streams but no buffer views");
        var output = new MemoryStream();
        var newViews = new List<JsonObject>();
        var vertices = 0L;
        var primitives = (root["meshes"] as JsonArray ?? []).OfType<JsonObject>().SelectMany(mesh => (mesh["primitives"] as JsonArray ?? []).OfType<JsonObject>());
        foreach (var primitive in primitives)
        {
            if (primitive["extensions"] is not JsonObject extensions || extensions[Extension] is not JsonObject draco)
            {
                continue;
            }

            var attributes = primitive["attributes"] as JsonObject ?? [];
            var declared = Accessor(accessors, attributes["POSITION"]) is { } position ? Integer(position, "count", 0) : 0;
            // A running total over the compressed primitives, so many small meshes count together
            // towards the limit.
            vertices += declared;
            VertexLimit.Check(vertices, options);
            var indexAccessor = Accessor(accessors, primitive["indices"]);
            // Three indices make a triangle: with a limit of 1,000 triangles, 3,000 indices pass
            // and 3,001 throw.
            if (indexAccessor is not null && Integer(indexAccessor, "count", 0) > 3 * options.MaxTriangles)
            {
                throw new ModelImportException(ImportFailureKind.Limit, $"The model has too many triangles (more than {options.MaxTriangles:N0}, the most that can be loaded).");
            }

            using var mesh = DracoMesh.Decode(Stream(views, sources, root["buffers"] as JsonArray, draco["bufferView"]));
            if (indexAccessor is not null)
            {
                var indices = mesh.Indices();
                // The default of -1 matches no length, so an accessor without a count is rejected
                // here although it passed the limit check above as 0.
                if (indices.Length != Integer(indexAccessor, "count", -1))
                {
                    throw DracoMesh.Corrupt($"a Draco stream decodes to {indices.Length:N0} triangle corners where its accessor says {Integer(indexAccessor, "count", -1):N0}");
                }

                Point(indexAccessor, Append(output, MemoryMarshal.AsBytes(indices.AsSpan()), newViews, views.Count), indices.Length, UnsignedIntType);
            }

            foreach (var (name, id) in (draco["attributes"] as JsonObject ?? []).Select(pair => (pair.Key, Integer(pair.Value, -1))))
            {
                // An attribute is converted only when the primitive lists the same name with a
                // usable accessor; others in the stream are ignored.
                if (Accessor(accessors, attributes[name]) is not { } accessor || id < 0)
                {
                    continue;
                }

                if (Integer(accessor, "count", -1) != mesh.Points)
                {
                    throw DracoMesh.Corrupt($"a Draco stream decodes to {mesh.Points:N0} vertices where its {name} accessor says {Integer(accessor, "count", -1):N0}");
                }

                var values = mesh.Attribute((uint)id, Components(accessor));
                Point(accessor, Append(output, MemoryMarshal.AsBytes(values.AsSpan()), newViews, views.Count), mesh.Points, FloatType);
            }

            GltfExtensionList.Strike(primitive, extensions, Extension);
        }

        var buffers = root["buffers"] as JsonArray ?? [];
        var bufferIndex = buffers.Count;
        buffers.Add((JsonNode)new JsonObject { ["byteLength"] = output.Length, ["uri"] = decoded.Add(output.ToArray()) });
        root["buffers"] = buffers;
        foreach (var view in newViews)
        {
            view["buffer"] = bufferIndex;
            // Adding in creation order makes the numbers given out by Append come true: with 5
            // views in the file, the first new one lands at 5.
            views.Add((JsonNode)view);
        }

        GltfExtensionList.Strike(root, Extension);
    }

    /// <summary>The bytes of the buffer view a Draco stream lives in.</summary>
    private static ReadOnlySpan<byte> Stream(JsonArray views, GltfSourceBuffers sources, JsonArray? buffers, JsonNode? viewIndex)
    {
        var index = Integer(viewIndex, -1);
        if (index < 0 || index >= views.Count || views[(int)index] is not JsonObject view)
        {
            throw DracoMesh.Corrupt($"a Draco stream names buffer view {index}, which the file does not have");
        }

        var source = sources.Get(buffers, (int)Integer(view["buffer"], -1));
        var offset = Integer(view["byteOffset"], 0);
        var length = Integer(view["byteLength"], -1);
        // Subtracting the length instead of adding it to the offset keeps huge values from
        // overflowing. For a 100-byte buffer and length 40, offset 60 passes and 61 throws.
        return offset >= 0 && length >= 0 && offset <= source.Length - length
            ? source.AsSpan((int)offset, (int)length)
            : throw DracoMesh.Corrupt("a Draco stream's buffer view reaches past the end of its buffer");
    }

    /// <summary>Appends the bytes, four-aligned, as a new buffer view (numbered after the file's own) and returns its number.</summary>
    private static int Append(MemoryStream output, ReadOnlySpan<byte> bytes, List<JsonObject> newViews, int existingViews)
    {
        // Rounds the end up to a multiple of four, so 10 becomes 12 and 12 stays, because glTF
        // requires 32-bit components to start on such a boundary.
        output.SetLength((output.Length + 3) & ~3L);
        output.Position = output.Length;
        newViews.Add(new JsonObject { ["byteOffset"] = output.Length, ["byteLength"] = bytes.Length });
        output.Write(bytes);
        return existingViews + newViews.Count - 1;
    }

    /// <summary>
    /// Each array has its own view, hence offset 0. The normalized flag is not allowed on float or
    /// 32-bit integer components, and leftover sparse entries would overwrite decoded values.
    /// </summary>
    private static void Point(JsonObject accessor, int view, long count, int componentType)
    {
        accessor["bufferView"] = view;
        accessor["byteOffset"] = 0;
        accessor["count"] = count;
        accessor["componentType"] = componentType;
        accessor.Remove("normalized");
        accessor.Remove("sparse");
    }

    /// <summary>
    /// Null when the index is missing, out of range or names something other than an object.
    /// </summary>
    private static JsonObject? Accessor(JsonArray accessors, JsonNode? index) =>
        Integer(index, -1) is var i && i >= 0 && i < accessors.Count ? accessors[(int)i] as JsonObject : null;

    private static int Components(JsonObject accessor) => (accessor["type"] is JsonValue type && type.TryGetValue(out string? text) ? text : "") switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        "VEC4" => 4,
        var other => throw DracoMesh.Corrupt($"a Draco attribute's accessor has the type \"{other}\""),
    };

}
