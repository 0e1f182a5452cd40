/*
 * Computes a torus mesh and wraps it as a GLB, taking no input, so a test knows exactly what
 * geometry to expect. Write samples a grid of vertices, joins them into triangles, packs the four
 * arrays into one binary block and describes that block in glTF JSON. The order of the arrays ties
 * the steps together, because the JSON refers to them by index. Changing the shape here parts it
 * from the stored variants made from it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Quorvel.Testing;

/// <summary>
/// Our own test model: a bumpy torus with normals, texture coordinates and a coloured material, under a moved, turned
/// and scaled node, as a plain GLB of float attributes. The compressed fixtures were made from it by the glTF
/// optimisers, so what they hold can be checked against this.
/// </summary>
public static class TorusGlb
{
    /// <summary>
    /// These count grid cells; each direction has one vertex more, giving 25 × 13 = 325 vertices.
    /// The total must stay within what a ushort index can address.
    /// </summary>
    private const int Around = 24;
    private const int Across = 12;

    /// <summary>The optimisers' variants (see Fixtures/README.md): "torus-meshopt.glb", "torus-quantized.glb", "torus-draco.glb".</summary>
    public static string Variant(string name) => FixtureFile.Path(name);

    public static byte[] Write()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Both loops include their end, so the seam's vertices are repeated: they share a position
        // with the first ones but need texture coordinate 1 instead of 0.
        for (var i = 0; i <= Around; i++)
        {
            for (var j = 0; j <= Across; j++)
            {
                var (u, v) = (2 * MathF.PI * i / Around, 2 * MathF.PI * j / Across);
                // The tube's radius swells three times around the ring, between 0.31 and 0.39,
                // while the ring's own radius is 1.
                var tube = 0.35f + (0.04f * MathF.Sin(3 * u));
                var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
                var outward = (MathF.Cos(v) * centre) + (MathF.Sin(v) * Vector3.UnitY);
                positions.Add(centre + (tube * outward));
                // The normal is that of a round tube and leaves out the slope of the bumps.
                normals.Add(Vector3.Normalize(outward));
                uvs.Add(new Vector2(i / (float)Around, j / (float)Across));
            }
        }

        var indices = new List<ushort>();
        for (var i = 0; i < Around; i++)
        {
            for (var j = 0; j < Across; j++)
            {
                // Vertices are stored ring by ring, 13 to a ring, so b is a's neighbour on the
                // next ring. The first cell has a = 0 and b = 13, giving triangles 0, 1, 13 and
                // 13, 1, 14, counter-clockwise seen from outside.
                var a = (ushort)((i * (Across + 1)) + j);
                var b = (ushort)(a + Across + 1);
                indices.AddRange([a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1)]);
            }
        }

        // Views and accessors are numbered in this order, and the primitive's attributes and
        // indices name those numbers; reorder them together.
        byte[][] parts = [Bytes(positions), Bytes(normals), Bytes(uvs), Bytes(indices)];
        var bin = parts.SelectMany(part => part).ToArray();
        // A part starts where the lengths before it end: 0, 3900, 7800 and 10400 bytes.
        var offsets = parts.Select((_, i) => parts.Take(i).Sum(p => p.Length)).ToArray();
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject
            {
                ["name"] = "ring",
                ["mesh"] = 0,
                ["translation"] = new JsonArray(0.5, -0.25, 2),
                ["rotation"] = new JsonArray(0, 0.38268343, 0, 0.9238795),
                ["scale"] = new JsonArray(2, 2, 2),
            }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "torus",
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 },
                    ["indices"] = 3,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "coral",
                ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 0.45, 0.3, 1), ["metallicFactor"] = 0, ["roughnessFactor"] = 0.6 },
            }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Length }),
            ["bufferViews"] = new JsonArray([.. parts.Select((part, i) => (JsonNode)new JsonObject { ["buffer"] = 0, ["byteOffset"] = offsets[i], ["byteLength"] = part.Length })]),
            ["accessors"] = new JsonArray(
                Accessor(0, 5126, positions.Count, "VEC3", positions.Aggregate(Vector3.Min), positions.Aggregate(Vector3.Max)),
                Accessor(1, 5126, normals.Count, "VEC3"),
                Accessor(2, 5126, uvs.Count, "VEC2"),
                Accessor(3, 5123, indices.Count, "SCALAR")),
        };
        // The buffer entry has no URI, which in a GLB means the binary chunk holds its data.
        return GlbContainer.Write(json, bin);
    }

    private static JsonObject Accessor(int view, int componentType, int count, string type, Vector3? min = null, Vector3? max = null)
    {
        var accessor = new JsonObject { ["bufferView"] = view, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
        // Bounds are written only when both are given; glTF requires them for positions.
        if (min is { } low && max is { } high)
        {
            accessor["min"] = new JsonArray(low.X, low.Y, low.Z);
            accessor["max"] = new JsonArray(high.X, high.Y, high.Z);
        }

        return accessor;
    }

    private static byte[] Bytes<T>(List<T> values)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray();
        // Zero bytes fill up to a multiple of four, so the next part starts aligned: 6 bytes gain
        // 2, and 8 gain none. The accessor's count keeps readers from taking padding for values.
        return [.. bytes, .. new byte[(4 - (bytes.Length % 4)) % 4]];
    }
}
