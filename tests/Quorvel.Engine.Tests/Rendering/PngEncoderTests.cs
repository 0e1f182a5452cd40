/*
 * Checks the bytes PngEncoder writes for a tiny image. Chunks splits the file into its parts, and
 * the tests then compare the header fields, the checksums and the unpacked rows with values worked
 * out by hand.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Tests.Rendering;

public class PngEncoderTests
{
    /// <summary>The chunks of a PNG file by type with their CRCs.</summary>
    private static Dictionary<string, (byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new Dictionary<string, (byte[] Data, uint Crc)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + length)];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // Keyed by type, so a repeated chunk would replace the earlier one; the helper suits
            // files with a single IDAT.
            chunks[type] = (data, crc);
            // The length covers the data alone; the length, type and CRC fields add 4 bytes each.
            // A 13-byte IHDR thus takes 25 bytes, and the next chunk starts at 33.
            at += 12 + length;
        }

        return chunks;
    }

    [Fact]
    public void RowsComeOutTopFirstAsOpaqueRgb()
    {
        // 2 × 2, bottom row first: red, green below; blue, white above. Alpha is dropped.
        byte[] pixels = [255, 0, 0, 10, 0, 255, 0, 20, 0, 0, 255, 30, 255, 255, 255, 40];
        using var file = new MemoryStream();
        PngEncoder.WriteBottomUp(file, pixels, 2, 2);

        var chunks = Chunks(file.ToArray());
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Keys);
        var header = chunks["IHDR"].Data;

        // The CRCs of this header and of the empty end chunk, as zlib's crc32 gives them.
        Assert.Equal(0xFDD49A73u, chunks["IHDR"].Crc);
        Assert.Equal(0xAE426082u, chunks["IEND"].Crc);
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Eight bits per channel and colour type 2, which is RGB without alpha, then zero for
        // compression, filter and interlace.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);

        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks["IDAT"].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(rows);
        }

        // Each row is a filter byte of 0 and two RGB pixels, 7 bytes in all. Blue and white, last
        // in the input, come first here.
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 255, 255, 0, 255, 0, 0, 0, 255, 0 }, rows.ToArray());
    }

    [Fact]
    public void PixelsOfAnotherSizeAreRefused()
    {
        using var file = new MemoryStream();
        // Twelve bytes would fit 2 × 2 pixels of RGB, but the input must be RGBA, 16 bytes. The
        // size is checked before anything is written, so the stream stays empty.
        Assert.Throws<ArgumentException>(() => PngEncoder.WriteBottomUp(file, new byte[12], 2, 2));
        Assert.Equal(0, file.Length);
    }
}
