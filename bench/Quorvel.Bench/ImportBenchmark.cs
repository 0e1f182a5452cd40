using System.Diagnostics;
using System.Globalization;
using Quorvel.Import;
using Quorvel.Import.Model;

namespace Quorvel.Bench;

/// <summary>
/// The import library alone on large generated files: a binary STL of one million triangles, an OBJ of about
/// 100 MB with texture coordinates and normals, a binary FBX of about 40 MB, a GLB of about 80 MB with its meshopt
/// and Draco variants (made by the npm registry's glTF optimiser through npx) and a binary PLY with colours of the
/// GLB's grid (about 60 MB). The files are written once into a work folder and reused; each is timed on its first
/// load in this process (JIT included: the library here is not precompiled) and then warm.
/// </summary>
public static class ImportBenchmark
{
    private const int Repeats = 3;

    public static void Run(TextWriter output, string folder)
    {
        Directory.CreateDirectory(folder);
        var stl = Ensure(Path.Combine(folder, "million.stl"), p => ModelFileGenerator.WriteBinaryStl(p, 1_000_000));
        var obj = Ensure(Path.Combine(folder, "large.obj"), p => ModelFileGenerator.WriteObjGrid(p, 828, withTextureAndNormals: true));
        var fbx = Ensure(Path.Combine(folder, "grid.fbx"), p => ModelFileGenerator.WriteFbxGrid(p, 700));
        var glb = Ensure(Path.Combine(folder, "grid.glb"), p => ModelFileGenerator.WriteGlbGrid(p, 1200));
        var ply = Ensure(Path.Combine(folder, "grid.ply"), p => ModelFileGenerator.WritePlyGrid(p, 1200));
        var files = new List<string> { stl, obj, fbx, glb };
        foreach (var command in new[] { "meshopt", "draco" })
        {
            if (GltfOptimiser.Variant(glb, command, out var reason) is { } variant)
            {
                files.Add(variant);
            }
            else
            {
                output.WriteLine($"grid-{command}.glb: skipped ({reason})");
            }
        }

        files.Add(ply);
        var importer = new ModelImporter();
        output.WriteLine($"cores: {Environment.ProcessorCount}");
        foreach (var path in files)
        {
            var cold = Stopwatch.StartNew();
            importer.Load(path);
            var coldMs = cold.Elapsed.TotalMilliseconds;
            var times = new List<double>();
            ImportedModel? model = null;
            for (var i = 0; i < Repeats; i++)
            {
                var clock = Stopwatch.StartNew();
                model = importer.Load(path);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }

            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path)}: {new FileInfo(path).Length / (1 << 20)} MB, {model!.TriangleCount:N0} triangles, {model.VertexCount:N0} vertices, cold {coldMs:N0} ms, warm best {times.Min():N0} ms, median {times.Order().ElementAt(Repeats / 2):N0} ms"));
        }
    }

    private static string Ensure(string path, Action<string> write)
    {
        if (!File.Exists(path))
        {
            write(path);
        }

        return path;
    }
}
