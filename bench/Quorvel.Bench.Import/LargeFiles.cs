/*
 * Generates two synthetic model files whose content depends only on the size argument, so timings
 * of repeated loads compare like with like. Each method hands back the path it was given and
 * writes only when nothing exists there. An existing file is kept whatever its size, so a changed
 * size argument takes effect only once the old file is deleted.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Bench.Import;

/// <summary>Writes the large benchmark inputs.</summary>
internal static class LargeFiles
{
    public static string EnsureBinaryStl(string path, int triangles)
    {
        if (File.Exists(path))
        {
            return path;
        }

        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(new byte[80]);
        writer.Write((uint)triangles);
        // A fixed seed, so a regenerated file holds the same corners.
        var random = new Random(1);
        // Each record is 12 floats and a 16-bit field, 50 bytes: a million triangles give 80 + 4 +
        // 50,000,000 bytes.
        for (var t = 0; t < triangles; t++)
        {
            writer.Write(0f);
            writer.Write(0f);
            writer.Write(1f);
            for (var corner = 0; corner < 9; corner++)
            {
                writer.Write(random.NextSingle());
            }

            writer.Write((ushort)0);
        }

        return path;
    }

    /// <summary>A grid of quads with UVs and normals, the usual shape of scanned or exported meshes.</summary>
    public static string EnsureObj(string path, long targetBytes)
    {
        if (File.Exists(path))
        {
            return path;
        }

        // Each grid point costs about 100 bytes of v/vt/vn text plus about 60 bytes of face text.
        var side = (int)Math.Sqrt(targetBytes / 160.0);
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false), 1 << 20);
        var culture = CultureInfo.InvariantCulture;
        writer.WriteLine("# benchmark grid");
        writer.WriteLine("o grid");
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                writer.WriteLine(string.Create(culture, $"v {x * 0.013:F6} {Math.Sin(x * 0.01) * Math.Cos(y * 0.01):F6} {y * 0.013:F6}"));
                writer.WriteLine(string.Create(culture, $"vt {(double)x / side:F6} {(double)y / side:F6}"));
                writer.WriteLine("vn 0.000000 1.000000 0.000000");
            }
        }

        for (var y = 0; y + 1 < side; y++)
        {
            for (var x = 0; x + 1 < side; x++)
            {
                // OBJ indices start at 1, hence the + 1. With side 809 the first quad is 1, 2,
                // 811, 810, which walks round its edge.
                var a = (y * side) + x + 1;
                var (b, c, d) = (a + 1, a + side + 1, a + side);
                writer.WriteLine(string.Create(culture, $"f {a}/{a}/{a} {b}/{b}/{b} {c}/{c}/{c} {d}/{d}/{d}"));
            }
        }

        return path;
    }
}
