using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quorvel.Viewer.Tests.Support;

/// <summary>Small model and archive files made on the spot, each showing one case.</summary>
public static class Fixtures
{
    /// <summary>A binary STL of a strip of <paramref name="triangles"/> triangles along x.</summary>
    public static byte[] BinaryStl(int triangles)
    {
        var bytes = new byte[84 + (50 * triangles)];
        Encoding.ASCII.GetBytes("fixture").CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(80), (uint)triangles);
        for (var t = 0; t < triangles; t++)
        {
            var span = bytes.AsSpan(84 + (50 * t));
            float[] values = [0, 0, 1, t, 0, 0, t + 1, 0, 0, t, 1, 0];
            for (var i = 0; i < values.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[(4 * i)..], values[i]);
            }
        }

        return bytes;
    }

    /// <summary>An ASCII STL whose one triangle has all three corners at the origin: nothing to see.</summary>
    public static byte[] PointStl() => Encoding.ASCII.GetBytes(
        "solid point\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 0 0 0\nvertex 0 0 0\nendloop\nendfacet\nendsolid point\n");

    public static byte[] Zip(params (string Name, byte[] Content)[] entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var stream = archive.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(content);
            }
        }

        return memory.ToArray();
    }

    /// <summary>About 10 MB of archive that unpacks to just over 1 GB of zeros, beyond what an archive may hold.</summary>
    public static byte[] BombZip()
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = archive.CreateEntry("bomb.obj", CompressionLevel.Fastest).Open();
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 1025; i++)
            {
                stream.Write(zeros);
            }
        }

        return memory.ToArray();
    }

    public static byte[] CrowdedZip(int entries) =>
        Zip(Enumerable.Range(0, entries).Select(i => ("part" + i + ".txt", Array.Empty<byte>())).ToArray());

    public static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
