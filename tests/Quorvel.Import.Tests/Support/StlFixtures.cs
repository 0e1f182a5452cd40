/*
 * Lays out a binary STL as an 80-byte header, a 32-bit triangle count and 50 bytes per triangle,
 * so two triangles give 184 bytes. Strip supplies ready-made triangles for Binary to write.
 */
using System.Numerics;
using System.Text;

namespace Quorvel.Import.Tests;

/// <summary>Builds binary STL files in memory.</summary>
internal static class StlFixtures
{
    public static byte[] Binary(string header, IReadOnlyList<(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C)> triangles, int? declaredCount = null)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var headerBytes = new byte[80];
        // Longer headers are cut at 80 bytes and shorter ones stay zero-padded, which keeps the
        // count at offset 80.
        Encoding.ASCII.GetBytes(header).AsSpan(0, Math.Min(80, header.Length)).CopyTo(headerBytes);
        writer.Write(headerBytes);
        // declaredCount changes only this field, not the triangles written, so a test can make the
        // two disagree.
        writer.Write((uint)(declaredCount ?? triangles.Count));
        foreach (var (normal, a, b, c) in triangles)
        {
            foreach (var v in new[] { normal, a, b, c })
            {
                writer.Write(v.X);
                writer.Write(v.Y);
                writer.Write(v.Z);
            }

            writer.Write((ushort)0);
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>A strip of <paramref name="count"/> right triangles in the z = 0 plane facing +z (right-handed).</summary>
    public static List<(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C)> Strip(int count) =>
        [.. Enumerable.Range(0, count).Select(i => (Vector3.UnitZ, new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i, 1, 0)))];
}
