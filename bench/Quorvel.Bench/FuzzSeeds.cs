/*
 * Builds the list of model files that fuzzing starts from, all held in memory as bytes. From reads
 * some models straight from the shared folder and derives others by importing the duck and writing
 * it again as OBJ, PLY or 3MF. The derived seeds therefore need a working ModelImporter before any
 * fuzzing starts. In each seed the entry must be a key of its file dictionary, and names that
 * files use for one another must match those keys.
 */
using System.Globalization;
using System.Text;
using Quorvel.Import;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>The fuzz corpus: every shared test model, an OBJ with its MTL and texture two PLY files and a 3MF made from one of them, the optimisers' meshopt and Draco variants of our torus, and archives of several.</summary>
public static class FuzzSeeds
{
    public static List<FuzzSeed> From(string models)
    {
        var seeds = new List<FuzzSeed>();
        foreach (var file in new[] { "glb/Duck.glb", "glb/colored_cube_animated.glb", "stl/sphereWithHole.stl", "stl/unit_sphere.STL", "fbx/huesitos.fbx", "fbx/maya_cube_7500_ascii.fbx", "fbx/boxWithCompressedCTypeArray.FBX" })
        {
            seeds.Add(Single(models, file));
        }

        // Used three times: as its own seed, as the source of the OBJ's texture and inside
        // box-gltf.zip. The byte arrays are shared, not copied, so changing one in place would
        // change it in the other seeds too.
        var box = Folder(models, "gltf/BoxTextured");
        seeds.Add(new FuzzSeed("BoxTextured.gltf", box, "BoxTextured.gltf", Archive: false));
        var obj = DuckAsObj(models, box["CesiumLogoFlat.png"]);
        seeds.Add(new FuzzSeed("duck.obj", obj, "duck.obj", Archive: false));
        // The prefix goes on every key and on the entry alike, so duck.mtl becomes model/duck.mtl
        // and still lies beside the OBJ that names it.
        seeds.Add(new FuzzSeed("duck-obj.zip", obj.ToDictionary(f => "model/" + f.Key, f => f.Value), "model/duck.obj", Archive: true));
        seeds.Add(new FuzzSeed("box-gltf.zip", box.ToDictionary(f => "scene/" + f.Key, f => f.Value), "scene/BoxTextured.gltf", Archive: true));
        seeds.Add(new FuzzSeed("duck-glb.zip", new Dictionary<string, byte[]> { ["Duck.glb"] = File.ReadAllBytes(Path.Combine(models, "glb/Duck.glb")) }, "Duck.glb", Archive: true));

        // Both seeds load an entry called duck.ply; only the seed name tells the two encodings
        // apart.
        foreach (var format in new[] { "binary_little_endian", "ascii" })
        {
            seeds.Add(new FuzzSeed($"duck-{format}.ply", new Dictionary<string, byte[]> { ["duck.ply"] = DuckAsPly(models, format) }, "duck.ply", Archive: false));
        }

        foreach (var variant in new[] { "torus-meshopt.glb", "torus-draco.glb" })
        {
            seeds.Add(new FuzzSeed(variant, new Dictionary<string, byte[]> { [variant] = File.ReadAllBytes(TorusGlb.Variant(variant)) }, variant, Archive: false));
        }

        // A 3MF is itself a zip package, but with Archive false it is held as one finished file,
        // so corruption hits the package's bytes and not the model text inside.
        seeds.Add(new FuzzSeed("duck.3mf", new Dictionary<string, byte[]> { ["duck.3mf"] = DuckAs3mf(models) }, "duck.3mf", Archive: false));

        // The shared archive itself, corrupted as raw bytes.
        seeds.Add(Single(models, "zip/boxtextured_gltf_bin_png.zip"));
        return seeds;
    }

    /// <summary>
    /// Drops the directory: glb/Duck.glb is stored and loaded as Duck.glb.
    /// </summary>
    private static FuzzSeed Single(string models, string file) =>
        new(Path.GetFileName(file), new Dictionary<string, byte[]> { [Path.GetFileName(file)] = File.ReadAllBytes(Path.Combine(models, file)) }, Path.GetFileName(file), Archive: false);

    /// <summary>
    /// Takes only the files directly in the folder, keyed by bare name; subfolders are not
    /// searched.
    /// </summary>
    private static Dictionary<string, byte[]> Folder(string models, string folder) =>
        Directory.GetFiles(Path.Combine(models, folder)).ToDictionary(file => Path.GetFileName(file), File.ReadAllBytes);

    /// <summary>The duck's first mesh as a PLY with vertex colours taken from its normals, as a scanner would write it.</summary>
    private static byte[] DuckAsPly(string models, string format)
    {
        var mesh = new ModelImporter().Load(Path.Combine(models, "glb/Duck.glb")).Meshes[0];
        // Cuts the flat index list into one array per triangle: triangle 2 takes indices 6 to 8.
        var faces = Enumerable.Range(0, mesh.TriangleCount).Select(t => mesh.Indices[(3 * t)..((3 * t) + 3)]).ToArray();
        // Maps normal components from -1..1 to 0..1 with full alpha: (0, 1, 0) becomes (0.5, 1,
        // 0.5, 1).
        var colors = mesh.Normals.Select(n => new System.Numerics.Vector4((n + System.Numerics.Vector3.One) / 2, 1)).ToArray();
        return PlyWriter.Mesh(format, mesh.Positions, faces, colors);
    }

    /// <summary>The duck's first mesh as a 3MF object placed twice, once through a component, with a colour group.</summary>
    private static byte[] DuckAs3mf(string models)
    {
        var mesh = new ModelImporter().Load(Path.Combine(models, "glb/Duck.glb")).Meshes[0];
        // The pid must equal the colour group's id, 9. Even triangles take its first colour and
        // odd ones its second, so both are used.
        var triangles = Enumerable.Range(0, mesh.TriangleCount)
            .Select(t => $"v1=\"{mesh.Indices[3 * t]}\" v2=\"{mesh.Indices[(3 * t) + 1]}\" v3=\"{mesh.Indices[(3 * t) + 2]}\" pid=\"9\" p1=\"{t % 2}\"");
        // One colour is written without alpha and one with it. Object 2 holds no mesh of its own:
        // it refers to object 1 and shifts it by 200 along x, the tenth number of the transform.
        var resources = "<m:colorgroup id=\"9\"><m:color color=\"#FFD000\"/><m:color color=\"#FF8000FF\"/></m:colorgroup>"
            + ThreeMfWriter.MeshObject(1, "duck", mesh.Positions, triangles)
            + "<object id=\"2\"><components><component objectid=\"1\" transform=\"1 0 0 0 1 0 0 0 1 200 0 0\"/></components></object>";
        return ThreeMfWriter.Package(ThreeMfWriter.Model(resources, (1, null), (2, null)));
    }

    /// <summary>The duck's geometry written as an OBJ with a material library and a texture, as an exporter would.</summary>
    private static Dictionary<string, byte[]> DuckAsObj(string models, byte[] texture)
    {
        var duck = new ModelImporter().Load(Path.Combine(models, "glb/Duck.glb"));
        var text = new StringBuilder("mtllib duck.mtl\n");
        // OBJ indices start at 1 and run on through the whole file, while each mesh's own start at
        // 0. After a first mesh of 100 vertices the offset is 101, so index 0 of the second is
        // written as 101.
        var offset = 1;
        foreach (var mesh in duck.Meshes)
        {
            foreach (var p in mesh.Positions)
            {
                text.Append(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {p.Z}\n");
            }

            // A mesh without UVs gets zeros, so the vt lines stay as many as the v lines. The
            // faces use one number for position, UV and normal and would otherwise point at the
            // wrong entries.
            foreach (var uv in mesh.UVs ?? new System.Numerics.Vector2[mesh.VertexCount])
            {
                // Flips the vertical coordinate: 0.25 is written as 0.75. The invariant culture
                // keeps the decimal point whatever the machine's locale.
                text.Append(CultureInfo.InvariantCulture, $"vt {uv.X} {1 - uv.Y}\n");
            }

            foreach (var n in mesh.Normals)
            {
                text.Append(CultureInfo.InvariantCulture, $"vn {n.X} {n.Y} {n.Z}\n");
            }

            text.Append("usemtl skin\n");
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Indices[i] + offset, mesh.Indices[i + 1] + offset, mesh.Indices[i + 2] + offset);
                text.Append(CultureInfo.InvariantCulture, $"f {a}/{a}/{a} {b}/{b}/{b} {c}/{c}/{c}\n");
            }

            offset += mesh.VertexCount;
        }

        // The keys must match the names in the text: mtllib names duck.mtl, usemtl the material
        // skin, and map_Kd duck.png.
        return new Dictionary<string, byte[]>
        {
            ["duck.obj"] = Encoding.ASCII.GetBytes(text.ToString()),
            ["duck.mtl"] = Encoding.ASCII.GetBytes("newmtl skin\nKd 1 1 1\nmap_Kd duck.png\n"),
            ["duck.png"] = texture,
        };
    }
}
