/*
 * Builds a skinned, animated mesh in memory and hands it to ModelFileGenerator.WriteGlb as glTF
 * JSON plus one binary blob. Write fills plain arrays first, then passes them through Bytes,
 * Accessor and View, which append to the shared bin, views and accessors lists and return the
 * number by which the JSON refers to the data. The JSON is therefore serialized last, once those
 * lists are complete. Node numbers follow a fixed scheme that skin, channels and children rely on:
 * node 0 carries the mesh and bone b is node b + 1.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Bench;

/// <summary>
/// A GLB of a skinned tube: a chain of bones up its middle, each ring of vertices bound to the two nearest bones,
/// and one clip that bends every bone back and forth about z. 16-bit indices, as some renderers need.
/// </summary>
public static class SkinnedGlbGenerator
{
    private const float BoneLength = 0.1f;
    private const float BendDegrees = 8f;

    /// <summary>
    /// Needs at least two bones and two rings: a vertex is tied to a pair of neighbouring bones,
    /// and ring heights are divided by rings − 1.
    /// </summary>
    public static void Write(string path, int bones, int rings, int perRing)
    {
        var vertices = rings * perRing;
        if (vertices > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(rings), "The tube must fit 16-bit indices.");
        }

        var bin = new List<byte>();
        var views = new List<object>();
        var accessors = new List<object>();
        // A block starts at a multiple of 4, which keeps floats aligned: a blob of 10 bytes is
        // first padded to 12. The padding is not counted in byteLength.
        int View(ReadOnlySpan<byte> bytes)
        {
            while (bin.Count % 4 != 0)
            {
                bin.Add(0);
            }

            views.Add(new { buffer = 0, byteOffset = bin.Count, byteLength = bytes.Length });
            bin.AddRange(bytes.ToArray());
            return views.Count - 1;
        }

        // Leaves min and max out of the JSON when not given; glTF demands them for positions and
        // for animation key times.
        int Accessor(ReadOnlySpan<byte> bytes, int componentType, int count, string type, float[]? min = null, float[]? max = null)
        {
            var view = View(bytes);
            accessors.Add(min is null ? new { bufferView = view, componentType, count, type } : new { bufferView = view, componentType, count, type, min, max });
            return accessors.Count - 1;
        }

        var height = bones * BoneLength;
        var positions = new float[vertices * 3];
        var normals = new float[vertices * 3];
        var joints = new ushort[vertices * 4];
        var weights = new float[vertices * 4];
        for (var r = 0; r < rings; r++)
        {
            var y = height * r / (rings - 1);

            // Between the centres of two neighbouring bones the ring blends them by where it lies.
            var along = Math.Clamp((y / BoneLength) - 0.5f, 0f, bones - 1f);
            // With 4 bones, y = 0.2 gives along = 1.5, so bones 1 and 2 get half each. At the top,
            // y = 0.4 is clamped to 3; capping lower at bones − 2 keeps upper a real bone, and t =
            // 1 gives bone 3 the full weight.
            var lower = Math.Min((int)along, bones - 2);
            var upper = lower + 1;
            var t = Math.Clamp(along - lower, 0f, 1f);
            for (var k = 0; k < perRing; k++)
            {
                var v = (r * perRing) + k;
                var angle = 2 * MathF.PI * k / perRing;
                (positions[v * 3], positions[(v * 3) + 1], positions[(v * 3) + 2]) = (MathF.Cos(angle) * 0.3f, y, MathF.Sin(angle) * 0.3f);
                (normals[v * 3], normals[(v * 3) + 2]) = (MathF.Cos(angle), MathF.Sin(angle));
                (joints[v * 4], joints[(v * 4) + 1]) = ((ushort)lower, (ushort)upper);
                (weights[v * 4], weights[(v * 4) + 1]) = (1 - t, t);
            }
        }

        var indices = new List<ushort>();
        for (var r = 0; r + 1 < rings; r++)
        {
            for (var k = 0; k < perRing; k++)
            {
                var a = (ushort)((r * perRing) + k);
                // The modulo closes the ring: with 8 per ring, k = 7 in ring 0 gives a = 7, b = 0,
                // c = 15, d = 8. The order a, c, b and b, c, d runs counter-clockwise seen from
                // outside, matching the outward normals.
                var b = (ushort)((r * perRing) + ((k + 1) % perRing));
                var c = (ushort)(a + perRing);
                var d = (ushort)(b + perRing);
                indices.AddRange([a, c, b, b, c, d]);
            }
        }

        // Must agree with the node translations below, which add up to the same rest heights;
        // otherwise the tube would be distorted even without animation.
        var inverseBind = new float[bones * 16];
        for (var b = 0; b < bones; b++)
        {
            // Column-major: the bone's rest place is (0, b × length, 0), so its inverse moves back down.
            ReadOnlySpan<float> m = [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, -b * BoneLength, 0, 1];
            m.CopyTo(inverseBind.AsSpan(b * 16));
        }

        var position = Accessor(Bytes(positions), 5126, vertices, "VEC3", [-0.3f, 0, -0.3f], [0.3f, height, 0.3f]);
        var normal = Accessor(Bytes(normals), 5126, vertices, "VEC3");
        var joint = Accessor(Bytes(joints), 5123, vertices, "VEC4");
        var weight = Accessor(Bytes(weights), 5126, vertices, "VEC4");
        var index = Accessor(Bytes(indices.ToArray()), 5123, indices.Count, "SCALAR");
        var ibm = Accessor(Bytes(inverseBind), 5126, bones, "MAT4");
        var times = Accessor(Bytes(new float[] { 0, 1, 2 }), 5126, 3, "SCALAR", [0], [2]);
        var samplers = new List<object>();
        var channels = new List<object>();
        for (var b = 0; b < bones; b++)
        {
            // Even bones turn by +8° and odd ones by −8°, so the chain zigzags instead of curling
            // up.
            var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (b % 2 == 0 ? 1 : -1) * BendDegrees * MathF.PI / 180f);
            // Three quaternions for the times 0, 1 and 2: no turn, the bend, no turn. Ending as it
            // began, the clip repeats without a jump.
            var keys = Bytes(new[] { 0, 0, 0, 1f, bend.X, bend.Y, bend.Z, bend.W, 0, 0, 0, 1f });
            samplers.Add(new { input = times, output = Accessor(keys, 5126, 3, "VEC4"), interpolation = "LINEAR" });
            channels.Add(new { sampler = b, target = new { node = b + 1, path = "rotation" } });
        }

        var nodes = new List<object> { new { name = "Body", mesh = 0, skin = 0 } };
        for (var b = 0; b < bones; b++)
        {
            // The child of bone b is bone b + 1, hence node b + 2. The last bone omits children,
            // since glTF does not allow an empty list.
            nodes.Add(b + 1 < bones
                ? new { name = "Bone" + b, translation = new[] { 0f, b == 0 ? 0 : BoneLength, 0f }, children = new[] { b + 2 } }
                : (object)new { name = "Bone" + b, translation = new[] { 0f, BoneLength, 0f } });
        }

        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["asset"] = new { version = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new[] { new { nodes = new[] { 0, 1 } } },
            ["nodes"] = nodes,
            ["meshes"] = new[] { new { primitives = new[] { new { attributes = new Dictionary<string, int> { ["POSITION"] = position, ["NORMAL"] = normal, ["JOINTS_0"] = joint, ["WEIGHTS_0"] = weight }, indices = index } } } },
            ["skins"] = new[] { new { inverseBindMatrices = ibm, joints = Enumerable.Range(1, bones).ToArray() } },
            ["animations"] = new[] { new { name = "Bend", samplers, channels } },
            ["buffers"] = new[] { new { byteLength = (bin.Count + 3) & ~3 } },
            ["bufferViews"] = views,
            ["accessors"] = accessors,
        });
        ModelFileGenerator.WriteGlb(path, json, [.. bin]);
    }

    /// <summary>
    /// Copies the raw memory, so the bytes have the machine's own order; glTF expects
    /// little-endian.
    /// </summary>
    private static byte[] Bytes<T>(T[] values)
        where T : unmanaged
    {
        var bytes = new byte[System.Runtime.InteropServices.Marshal.SizeOf<T>() * values.Length];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).CopyTo(bytes);
        return bytes;
    }
}
