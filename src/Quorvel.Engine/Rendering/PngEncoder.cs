using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Writes RGB pictures as PNG files without a window or a native library: each row unfiltered, the whole picture
/// deflated once. Pictures of the view are written from the frame loop, so speed beats the last percent of size.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes the RGBA pixels (rows bottom first, as a GPU reads them back) as an opaque RGB PNG.</summary>
    public static void WriteBottomUp(Stream output, byte[] rgbaBottomUp, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgbaBottomUp.Length != width * height * 4)
        {
            throw new ArgumentException("The pixels do not match the size.", nameof(rgbaBottomUp));
        }

        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        WriteChunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 3];
            for (var y = height - 1; y >= 0; y--)
            {
                var source = y * width * 4;
                for (var x = 0; x < width; x++)
                {
                    row[1 + x * 3] = rgbaBottomUp[source + x * 4];
                    row[2 + x * 3] = rgbaBottomUp[source + x * 4 + 1];
                    row[3 + x * 3] = rgbaBottomUp[source + x * 4 + 2];
                }

                zlib.Write(row);
            }
        }

        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
