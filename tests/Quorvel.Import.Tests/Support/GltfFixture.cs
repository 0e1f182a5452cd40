/*
 * Supplies a small glTF scene in two parts that must agree: Buffer writes the binary data, and
 * JsonWithImage describes it with fixed offsets, counts and types. Changing what Buffer writes
 * means changing the bufferViews, the accessors and the total of 248 bytes as well. Callers choose
 * only the image entry, either as a URI through Json or as a whole JSON object, and the JsonBytes
 * methods give the same text as UTF-8.
 */
using System.Text;

namespace Quorvel.Import.Tests;

/// <summary>
/// A minimal hand-written glTF: one triangle under a translated, rotated node, a textured material,
/// a cubic-spline translation animation and a one-joint skin. The buffer is a separate .bin file.
/// </summary>
internal static class GltfFixture
{
    /// <summary>
    /// The space is deliberate: the JSON refers to this file as "triangle%20data.bin", so the
    /// importer must decode the URI to find it.
    /// </summary>
    public const string BufferName = "triangle data.bin";

    /// <summary>
    /// Writes the blocks back to back in the order of the buffer views. BinaryWriter is
    /// little-endian, as glTF demands.
    /// </summary>
    public static byte[] Buffer()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        foreach (var value in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 })
        {
            writer.Write(value); // positions: 36 bytes at 0
        }

        // The fourth index is only padding. It moves the floats that follow from offset 42 to 44,
        // a multiple of four; the buffer view covers 6 bytes and leaves it out.
        foreach (var index in new ushort[] { 0, 1, 2, 0 })
        {
            writer.Write(index); // indices: 6 bytes at 36, padded to 44
        }

        writer.Write(0f);
        writer.Write(1f); // key times: 8 bytes at 44

        // Cubic keys (in-tangent, value, out-tangent) × 2: 72 bytes at 52.
        foreach (var value in new float[] { 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 3, 0, 0, 0 })
        {
            writer.Write(value);
        }

        writer.Write(new byte[12]); // joints: 3 × four bytes at 124, all joint 0
        for (var vertex = 0; vertex < 3; vertex++)
        {
            // The full weight sits on the first joint, so each vertex's weights sum to 1.
            foreach (var weight in new float[] { 1, 0, 0, 0 })
            {
                writer.Write(weight); // weights: 48 bytes at 136
            }
        }

        // Inverse bind matrix, column-major, a translation by (-1, -2, -3): 64 bytes at 184.
        foreach (var value in new float[] { 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -1, -2, -3, 1 })
        {
            writer.Write(value);
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// The URI goes into the JSON as it is, so quotes or backslashes in it must already be escaped.
    /// </summary>
    public static string Json(string imageUri) => JsonWithImage($$"""{ "uri": "{{imageUri}}" }""");

    /// <summary>The fixture with <paramref name="imageJson"/> as its one image entry.</summary>
    public static string JsonWithImage(string imageJson) => $$"""
        {
          "asset": { "version": "2.0" },
          "scene": 0,
          "scenes": [ { "nodes": [ 0 ] } ],
          "nodes": [
            { "name": "holder", "translation": [ 1, 2, 3 ], "rotation": [ 0, 0.7071068, 0, 0.7071068 ], "children": [ 1 ] },
            { "name": "shape", "mesh": 0, "skin": 0 }
          ],
          "meshes": [ { "name": "tri", "primitives": [ { "attributes": { "POSITION": 0, "JOINTS_0": 4, "WEIGHTS_0": 5 }, "indices": 1, "material": 0 } ] } ],
          "materials": [ { "name": "painted", "pbrMetallicRoughness": { "baseColorFactor": [ 1, 0.5, 0.25, 0.5 ], "baseColorTexture": { "index": 0 } }, "alphaMode": "MASK", "alphaCutoff": 0.3, "doubleSided": true } ],
          "textures": [ { "source": 0 } ],
          "images": [ {{imageJson}} ],
          "buffers": [ { "uri": "triangle%20data.bin", "byteLength": 248 } ],
          "skins": [ { "name": "rig", "joints": [ 0 ], "inverseBindMatrices": 6, "skeleton": 0 } ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
            { "buffer": 0, "byteOffset": 36, "byteLength": 6 },
            { "buffer": 0, "byteOffset": 44, "byteLength": 8 },
            { "buffer": 0, "byteOffset": 52, "byteLength": 72 },
            { "buffer": 0, "byteOffset": 124, "byteLength": 12 },
            { "buffer": 0, "byteOffset": 136, "byteLength": 48 },
            { "buffer": 0, "byteOffset": 184, "byteLength": 64 }
          ],
          "accessors": [
            { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [ 0, 0, 0 ], "max": [ 1, 1, 0 ] },
            { "bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR" },
            { "bufferView": 2, "componentType": 5126, "count": 2, "type": "SCALAR", "min": [ 0 ], "max": [ 1 ] },
            { "bufferView": 3, "componentType": 5126, "count": 6, "type": "VEC3" },
            { "bufferView": 4, "componentType": 5121, "count": 3, "type": "VEC4" },
            { "bufferView": 5, "componentType": 5126, "count": 3, "type": "VEC4" },
            { "bufferView": 6, "componentType": 5126, "count": 1, "type": "MAT4" }
          ],
          "animations": [ { "name": "slide", "channels": [ { "sampler": 0, "target": { "node": 1, "path": "translation" } } ],
            "samplers": [ { "input": 2, "output": 3, "interpolation": "CUBICSPLINE" } ] } ]
        }
        """;

    /// <summary>
    /// GetBytes adds no byte order mark, so the data starts directly with the opening brace.
    /// </summary>
    public static byte[] JsonBytes(string imageUri) => Encoding.UTF8.GetBytes(Json(imageUri));

    /// <summary>
    /// Takes a complete JSON object, braces included, which allows image entries that have no "uri"
    /// at all.
    /// </summary>
    public static byte[] JsonBytesWithImage(string imageJson) => Encoding.UTF8.GetBytes(JsonWithImage(imageJson));
}
