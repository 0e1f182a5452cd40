/*
 * Checks that a morph target, its starting weight and the animation clips that drive it survive
 * the import. MorphingTriangle builds a complete glTF as text, with its buffer embedded as base64,
 * and the test writes it to a temporary folder, loads it and compares the model with the numbers
 * packed into that buffer. The float array, the buffer views and the accessors describe the same
 * bytes and have to be changed together.
 */
using System.Text;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class GltfMorphAnimationTests
{
    /// <summary>
    /// One triangle with one morph target on a node, one clip that moves the node and one that drives the morph
    /// weight: positions, target offsets, key times and weights, packed in one embedded buffer.
    /// </summary>
    private static string MorphingTriangle()
    {
        // The rows follow the buffer views: 9 floats of positions at byte 0, 9 of target offsets
        // at 36, 2 key times at 72, 2 weights at 80 and 6 floats of translation at 88. That makes
        // 28 floats, or 112 bytes, where the last view ends (88 + 24).
        var floats = new float[]
        {
            0, 0, 0, 1, 0, 0, 0, 1, 0,
            0, 0, 1, 0, 0, 1, 0, 0, 1,
            0, 1,
            0, 1,
            0, 0, 0, 2, 0, 0,
        };
        var bytes = new byte[floats.Length * 4];
        // BlockCopy counts in bytes and not in elements, hence the length of the byte array.
        Buffer.BlockCopy(floats, 0, bytes, 0, bytes.Length);
        var data = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes);
        return $$"""
        {
          "asset": { "version": "2.0" },
          "scene": 0,
          "scenes": [ { "nodes": [0] } ],
          "nodes": [ { "name": "leaf", "mesh": 0 } ],
          "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 }, "targets": [ { "POSITION": 1 } ] } ], "weights": [0] } ],
          "buffers": [ { "byteLength": {{bytes.Length}}, "uri": "{{data}}" } ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
            { "buffer": 0, "byteOffset": 36, "byteLength": 36 },
            { "buffer": 0, "byteOffset": 72, "byteLength": 8 },
            { "buffer": 0, "byteOffset": 80, "byteLength": 8 },
            { "buffer": 0, "byteOffset": 88, "byteLength": 24 }
          ],
          "accessors": [
            { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
            { "bufferView": 1, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 1], "max": [0, 0, 1] },
            { "bufferView": 2, "componentType": 5126, "count": 2, "type": "SCALAR", "min": [0], "max": [1] },
            { "bufferView": 3, "componentType": 5126, "count": 2, "type": "SCALAR" },
            { "bufferView": 4, "componentType": 5126, "count": 2, "type": "VEC3" }
          ],
          "animations": [
            { "name": "slide", "samplers": [ { "input": 2, "output": 4 } ], "channels": [ { "sampler": 0, "target": { "node": 0, "path": "translation" } } ] },
            { "name": "bulge", "samplers": [ { "input": 2, "output": 3 } ], "channels": [ { "sampler": 0, "target": { "node": 0, "path": "weights" } } ] },
            { "name": "bulge again", "samplers": [ { "input": 2, "output": 3 } ], "channels": [ { "sampler": 0, "target": { "node": 0, "path": "weights" } } ] }
          ]
        }
        """;
    }

    [Fact]
    public void MorphTargetsAndTheirWeightChannelsAreKept()
    {
        using var folder = new TempFolder();
        var model = new ModelImporter().Load(folder.Write("morph.gltf", Encoding.UTF8.GetBytes(MorphingTriangle())));

        // The last two clips read the same accessors and differ only in name, yet both must be
        // kept, in file order.
        Assert.Equal(["slide", "bulge", "bulge again"], model.Animations.Select(a => a.Name));
        var mesh = Assert.Single(model.Meshes);
        var target = Assert.Single(mesh.MorphTargets);

        // The file's +z offset, mirrored into engine axes like the positions.
        Assert.All(target.PositionDeltas, delta => Assert.Equal(new System.Numerics.Vector3(0, 0, -1), delta));
        // The target lists only POSITION, so there are no normal offsets to keep.
        Assert.Null(target.NormalDeltas);
        Assert.Equal([0f], mesh.MorphWeights);
        var weights = Assert.Single(model.Animations[1].Channels);
        Assert.Equal((Quorvel.Import.Model.AnimationPath.MorphWeight, 0), (weights.Path, weights.MorphTarget));
        Assert.Equal([0f, 1f], weights.Times);
        // A weight is a single number and is carried in the X of the channel's four-part value.
        Assert.Equal([0f, 1f], weights.Values.Select(v => v.X));
        Assert.DoesNotContain(model.Warnings, w => w.Contains("morph", StringComparison.OrdinalIgnoreCase));
    }
}
