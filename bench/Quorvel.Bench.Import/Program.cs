using System.Diagnostics;
using Quorvel.Import;

namespace Quorvel.Bench.Import;

/// <summary>
/// Times the importer on large generated files: a binary STL of one million triangles and an OBJ of
/// about 100 MB. Usage: dotnet run -c Release [work folder]. The files are generated once and reused.
/// </summary>
internal static class Program
{
    private const int Repeats = 3;

    private static void Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "quorvel-import-bench");
        Directory.CreateDirectory(folder);
        var stl = LargeFiles.EnsureBinaryStl(Path.Combine(folder, "million.stl"), triangles: 1_000_000);
        var obj = LargeFiles.EnsureObj(Path.Combine(folder, "large.obj"), targetBytes: 100L << 20);
        var importer = new ModelImporter();
        foreach (var path in new[] { stl, obj })
        {
            importer.Load(path); // warm-up: JIT and file cache
            var times = new List<double>();
            ImportedModel? model = null;
            for (var i = 0; i < Repeats; i++)
            {
                var clock = Stopwatch.StartNew();
                model = importer.Load(path);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }

            Console.WriteLine($"{Path.GetFileName(path)}: {new FileInfo(path).Length / (1 << 20)} MB, {model!.TriangleCount:N0} triangles, " +
                $"{model.VertexCount:N0} vertices, best {times.Min():N0} ms, median {times.Order().ElementAt(Repeats / 2):N0} ms");
        }
    }
}
