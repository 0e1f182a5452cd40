/*
 * Builds a one-triangle glTF file by hand, binary buffer and JSON apart, to check how accessors
 * are turned into vertices and indices. Both parts describe the same 84 bytes, so a change to the
 * buffer's layout needs the matching offsets, stride and lengths in the JSON. The tests vary the
 * vertex count and the index component type, and write data.bin before loading the JSON that
 * refers to it.
 */
using System.Numerics;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>Vertex data read straight from glTF buffers: interleaved layouts, index widths and broken bounds.</summary>
public sealed class GltfAccessorTests
{
    private readonly ModelImporter importer = new();

    /// <summary>One triangle whose positions and normals share a 24-byte stride, with 32-bit indices after them.</summary>
    private static byte[] InterleavedBuffer()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var corners = new[] { new Vector3(0, 0, 1), new Vector3(2, 0, 1), new Vector3(0, 3, 1) };
        foreach (var corner in corners)
        {
            // Each corner is 12 bytes of position followed by 12 of normal, which gives the stride
            // of 24. Three corners fill bytes 0 to 72 and the three 4-byte indices fill 72 to 84.
            writer.Write(corner.X);
            writer.Write(corner.Y);
            writer.Write(corner.Z);
            writer.Write(0f);
            writer.Write(0f);
            writer.Write(1f);
        }

        foreach (var index in new uint[] { 0, 1, 2 })
        {
            writer.Write(index);
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// The count goes to both the position and the normal accessor, while the buffer and its views
    /// keep their size, so a count above 3 asks for data that is not there.
    /// </summary>
    private static string Json(int positionCount, int indexComponent) => $$"""
        {
          "asset": { "version": "2.0" },
          "scene": 0,
          "scenes": [ { "nodes": [ 0 ] } ],
          "nodes": [ { "mesh": 0 } ],
          "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1 }, "indices": 2 } ] } ],
          "buffers": [ { "uri": "data.bin", "byteLength": 84 } ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": 0, "byteLength": 72, "byteStride": 24 },
            { "buffer": 0, "byteOffset": 72, "byteLength": 12 }
          ],
          "accessors": [
            { "bufferView": 0, "byteOffset": 0, "componentType": 5126, "count": {{positionCount}}, "type": "VEC3" },
            { "bufferView": 0, "byteOffset": 12, "componentType": 5126, "count": {{positionCount}}, "type": "VEC3" },
            { "bufferView": 1, "componentType": {{indexComponent}}, "count": 3, "type": "SCALAR" }
          ]
        }
        """;

    [Fact]
    public void InterleavedPositionsAndNormalsAnd32BitIndicesAreReadInEngineAxes()
    {
        using var folder = new TempFolder();
        folder.Write("data.bin", InterleavedBuffer());

        var mesh = Assert.Single(importer.Load(folder.Write("tri.gltf", Json(3, 5125))).Meshes);

        // Conversion mirrors z, so 1 becomes -1. A mirror also reverses the winding, which is why
        // 0, 1, 2 comes out as 0, 2, 1.
        Assert.Equal([new(0, 0, -1), new(2, 0, -1), new(0, 3, -1)], mesh.Positions);
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        Assert.Equal([0, 2, 1], mesh.Indices);
    }

    [Fact]
    public void SixteenBitIndicesReadFromA32BitIndexViewGiveTheLowAndHighHalves()
    {
        using var folder = new TempFolder();
        folder.Write("data.bin", InterleavedBuffer());

        // Read as 16-bit values the first three of "0 0 1 0 2 0" are 0, 0 and 1.
        var mesh = Assert.Single(importer.Load(folder.Write("tri.gltf", Json(3, 5123))).Meshes);

        // The values read are 0, 0, 1; swapping the last two corners for the mirror gives 0, 1, 0.
        Assert.Equal([0, 1, 0], mesh.Indices);
    }

    [Fact]
    public void AnAccessorReachingPastItsBufferFailsAsACorruptFile()
    {
        using var folder = new TempFolder();
        folder.Write("data.bin", InterleavedBuffer());

        // A fourth position would take bytes 72 to 84, beyond its 72-byte view, and a fourth
        // normal bytes 84 to 96, beyond the buffer itself.
        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("tri.gltf", Json(4, 5125))));

        Assert.Contains("corrupt: an accessor reaches past the end of its buffer", error.Message);
    }
}
