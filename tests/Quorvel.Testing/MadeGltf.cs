using System.Text;
using System.Text.Json.Nodes;

namespace Quorvel.Testing;

/// <summary>
/// Small glTF files of one material each, written as text with their data inline: a square facing the viewer's
/// camera (+z, texture v running down it) or a sphere, with positions, normals and texture coordinates.
/// </summary>
public static class MadeGltf
{
    /// <summary>Nearest sampling keeps each texel's colour whole, so pixels can be checked against it.</summary>
    public const string NearestSampler = """{ "magFilter": 9728, "minFilter": 9728 }""";

    /// <summary>Writes the square or sphere with <paramref name="material"/> (a glTF material object) and PNG images for its textures.</summary>
    public static string Write(string path, bool sphere, string material, params byte[][] images) => Write(path, sphere, material, null, images);

    /// <summary>
    /// As <see cref="Write(string, bool, string, byte[][])"/>; with <paramref name="stretchWeight"/> the mesh has one
    /// morph target that moves every vertex out along x by its own x (twice as wide at weight 1), at that weight.
    /// </summary>
    public static string Write(string path, bool sphere, string material, float? stretchWeight, params byte[][] images) =>
        Write(path, sphere ? Sphere(48, 24) : Square(), material, stretchWeight, new Dictionary<string, float[]>(), NearestSampler, images);

    /// <summary>
    /// The square, its vertices at (−1, −1), (1, −1), (1, 1), (−1, 1), with <paramref name="attributes"/> (a glTF attribute
    /// name and its values, four vertices' worth) added to its own or in place of them.
    /// </summary>
    public static string WriteSquare(string path, string material, IReadOnlyDictionary<string, float[]> attributes, params byte[][] images) =>
        WriteSquare(path, material, NearestSampler, attributes, images);

    /// <summary>As <see cref="WriteSquare(string, string, IReadOnlyDictionary{string, float[]}, byte[][])"/>, every texture read through <paramref name="sampler"/> (a glTF sampler object).</summary>
    public static string WriteSquare(string path, string material, string sampler, IReadOnlyDictionary<string, float[]> attributes, params byte[][] images) =>
        Write(path, Square(), material, null, attributes, sampler, images);

    /// <summary>Any triangle mesh: positions, normals and texture coordinates per vertex, three indices per triangle.</summary>
    public static string WriteMesh(string path, (float[] Positions, float[] Normals, float[] Uvs, int[] Indices) mesh, string material, params byte[][] images) =>
        Write(path, mesh, material, null, new Dictionary<string, float[]>(), NearestSampler, images);

    private static string Write(string path, (float[] Positions, float[] Normals, float[] Uvs, int[] Indices) shape, string material, float? stretchWeight, IReadOnlyDictionary<string, float[]> attributes, string sampler, byte[][] images)
    {
        var (positions, normals, uvs, indices) = shape;
        var buffer = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        void Add(float[] values, string type, int components, bool bounds)
        {
            var accessor = new JsonObject { ["bufferView"] = views.Count, ["componentType"] = 5126, ["count"] = values.Length / components, ["type"] = type };
            if (bounds)
            {
                accessor["min"] = new JsonArray(Enumerable.Range(0, components).Select(c => (JsonNode)values.Where((_, i) => i % components == c).Min()).ToArray());
                accessor["max"] = new JsonArray(Enumerable.Range(0, components).Select(c => (JsonNode)values.Where((_, i) => i % components == c).Max()).ToArray());
            }

            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Length, ["byteLength"] = values.Length * 4 });
            foreach (var v in values)
            {
                buffer.Write(BitConverter.GetBytes(v));
            }

            accessors.Add(accessor);
        }

        var vertexCount = positions.Length / 3;
        var named = new Dictionary<string, float[]> { ["POSITION"] = positions, ["NORMAL"] = normals, ["TEXCOORD_0"] = uvs };
        foreach (var (name, values) in attributes)
        {
            named[name] = values;
        }

        var attributeAccessors = new JsonObject();
        foreach (var (name, values) in named)
        {
            var components = values.Length / vertexCount;
            attributeAccessors[name] = accessors.Count;
            Add(values, components == 1 ? "SCALAR" : $"VEC{components}", components, name == "POSITION");
        }

        var stretch = accessors.Count;
        if (stretchWeight is not null)
        {
            Add([.. positions.Select((v, i) => i % 3 == 0 ? v : 0)], "VEC3", 3, true);
        }

        views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Length, ["byteLength"] = indices.Length * 4 });
        foreach (var i in indices)
        {
            buffer.Write(BitConverter.GetBytes(i));
        }

        accessors.Add(new JsonObject { ["bufferView"] = views.Count - 1, ["componentType"] = 5125, ["count"] = indices.Length, ["type"] = "SCALAR" });
        var indexAccessor = accessors.Count - 1;
        var used = new JsonArray([.. System.Text.RegularExpressions.Regex.Matches(material, "\"(KHR_[a-z_]+)\"").Select(m => m.Groups[1].Value).Distinct().Select(name => (JsonNode)name)]);
        var gltf = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["extensionsUsed"] = used,
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = attributeAccessors,
                    ["indices"] = indexAccessor,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(JsonNode.Parse(material)),
            ["samplers"] = new JsonArray(JsonNode.Parse(sampler)),
            ["images"] = new JsonArray([.. images.Select(png => (JsonNode)new JsonObject { ["uri"] = "data:image/png;base64," + Convert.ToBase64String(png) })]),
            ["textures"] = new JsonArray([.. images.Select((_, i) => (JsonNode)new JsonObject { ["sampler"] = 0, ["source"] = i })]),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = buffer.Length, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(buffer.ToArray()) }),
            ["bufferViews"] = views,
            ["accessors"] = accessors,
        };
        if (stretchWeight is { } weight)
        {
            var mesh = gltf["meshes"]![0]!.AsObject();
            mesh["primitives"]![0]!["targets"] = new JsonArray(new JsonObject { ["POSITION"] = stretch });
            mesh["weights"] = new JsonArray(weight);
        }

        if (images.Length == 0)
        {
            foreach (var empty in new[] { "samplers", "images", "textures" })
            {
                gltf.Remove(empty);
            }
        }

        if (used.Count == 0)
        {
            gltf.Remove("extensionsUsed");
        }

        File.WriteAllText(path, gltf.ToJsonString(), new UTF8Encoding(false));
        return path;
    }

    private static (float[] Positions, float[] Normals, float[] Uvs, int[] Indices) Square() =>
        ([-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0], [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1], [0, 1, 1, 1, 1, 0, 0, 0], [0, 1, 2, 0, 2, 3]);

    private static (float[] Positions, float[] Normals, float[] Uvs, int[] Indices) Sphere(int around, int down)
    {
        var positions = new List<float>();
        var uvs = new List<float>();
        for (var row = 0; row <= down; row++)
        {
            var polar = MathF.PI * row / down;
            for (var column = 0; column <= around; column++)
            {
                var azimuth = 2 * MathF.PI * column / around;
                positions.AddRange([MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), -MathF.Sin(polar) * MathF.Sin(azimuth)]);
                uvs.AddRange([column / (float)around, row / (float)down]);
            }
        }

        var indices = new List<int>();
        for (var row = 0; row < down; row++)
        {
            for (var column = 0; column < around; column++)
            {
                var a = (row * (around + 1)) + column;
                var b = a + around + 1;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        // On a unit sphere the normal is the position.
        return ([.. positions], [.. positions], [.. uvs], [.. indices]);
    }
}
