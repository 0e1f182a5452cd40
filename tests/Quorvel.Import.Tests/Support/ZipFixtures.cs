using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvel.Import.Tests;

/// <summary>Builds ZIP archives for the extraction tests, including deliberately hostile ones.</summary>
internal static class ZipFixtures
{
    public static void Write(string path, params (string Name, byte[] Content)[] entries) =>
        Write(path, entries.Select(entry => (entry.Name, entry.Content, 0)).ToArray());

    /// <summary>Writes entries with explicit Unix mode bits (0 leaves the attributes alone).</summary>
    public static void Write(string path, (string Name, byte[] Content, int UnixMode)[] entries)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, content, mode) in entries)
        {
            var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
            if (mode != 0)
            {
                entry.ExternalAttributes = mode << 16;
            }

            using var stream = entry.Open();
            stream.Write(content);
        }
    }

    /// <summary>
    /// Rewrites every declared uncompressed size in the archive (local headers and central
    /// directory) to <paramref name="declaredSize"/>, as a decompression bomb would.
    /// </summary>
    public static void LieAboutSizes(string path, uint declaredSize)
    {
        var bytes = File.ReadAllBytes(path);
        for (var i = 0; i + 30 <= bytes.Length; i++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            if (signature == 0x04034b50)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 22), declaredSize);
            }
            else if (signature == 0x02014b50)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 24), declaredSize);
            }
        }

        File.WriteAllBytes(path, bytes);
    }
}
