/*
 * Serialises a tree of FbxRecord objects into the bytes of a binary FBX file, held in memory.
 * Binary writes the magic and version, then hands each top-level record to Write, which recurses
 * through the children and passes values to WriteValue and arrays on to WriteArray. The version
 * alone decides the width of the offsets, and that choice is handed down so that the whole file
 * agrees. Records store absolute end positions, so the stream must be seekable and start at the
 * first byte of the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvel.Testing;

/// <summary>
/// Writes binary FBX the way other exporters do: 32-bit record offsets before 7500 and 64-bit from it,
/// arrays stored plain or deflated. For test fixtures and the benchmark's large files.
/// </summary>
public static class FbxWriter
{
    /// <summary>
    /// 23 bytes long, so the version follows at offset 23, where SetVersion overwrites it.
    /// </summary>
    public static readonly byte[] Magic = Encoding.ASCII.GetBytes("Kaydara FBX Binary  \0\u001a\0");

    public static byte[] Binary(int version, bool deflateArrays, IEnumerable<FbxRecord> records)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Magic);
        writer.Write(version);
        var wide = version >= 7500;
        foreach (var record in records)
        {
            Write(writer, record, wide, deflateArrays);
        }

        // An all-zero record header ends the top-level list: three offsets and a name length byte,
        // so 3 × 4 + 1 = 13 bytes, or 3 × 8 + 1 = 25 when wide.
        writer.Write(new byte[wide ? 25 : 13]);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Overwrites the header's version, in either byte order, for the files a reader must refuse.</summary>
    public static void SetVersion(byte[] file, uint version, bool bigEndian)
    {
        // Only these four bytes change; the records keep the offset width they were written with.
        if (bigEndian)
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(23), version);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(23), version);
        }
    }

    private static void Write(BinaryWriter writer, FbxRecord record, bool wide, bool deflateArrays)
    {
        var start = writer.BaseStream.Position;
        // End position and values length are not known yet, so zeros hold their place until the
        // record is written.
        WriteOffset(writer, 0, wide);
        WriteOffset(writer, record.Values.Length, wide);
        WriteOffset(writer, 0, wide);
        // The length has one byte, so a name must be ASCII of at most 255 characters.
        writer.Write((byte)record.Name.Length);
        writer.Write(Encoding.ASCII.GetBytes(record.Name));
        var valuesStart = writer.BaseStream.Position;
        foreach (var value in record.Values)
        {
            WriteValue(writer, value, deflateArrays);
        }

        var valuesLength = writer.BaseStream.Position - valuesStart;
        foreach (var child in record.Children)
        {
            Write(writer, child, wide, deflateArrays);
        }

        // Only a record with children gets the closing zero header, and it counts towards the
        // record's end but not its values length.
        if (record.Children.Count > 0)
        {
            writer.Write(new byte[wide ? 25 : 13]);
        }

        var end = writer.BaseStream.Position;
        // Goes back to fill in the header. A narrow record at 27 with a 10-letter name and one int
        // has 5 bytes of values and ends at 27 + 13 + 10 + 5 = 55.
        writer.BaseStream.Position = start;
        WriteOffset(writer, end, wide);
        WriteOffset(writer, record.Values.Length, wide);
        WriteOffset(writer, valuesLength, wide);
        // Without this return, the next record would overwrite this one.
        writer.BaseStream.Position = end;
    }

    private static void WriteOffset(BinaryWriter writer, long value, bool wide)
    {
        if (wide)
        {
            writer.Write((ulong)value);
        }
        else
        {
            writer.Write((uint)value);
        }
    }

    private static void WriteValue(BinaryWriter writer, object value, bool deflateArrays)
    {
        switch (value)
        {
            case int number:
                writer.Write((byte)'I');
                writer.Write(number);
                break;
            case long number:
                writer.Write((byte)'L');
                writer.Write(number);
                break;
            case double number:
                writer.Write((byte)'D');
                writer.Write(number);
                break;
            case string text:
                writer.Write((byte)'S');
                // The prefix counts UTF-8 bytes, which can exceed the number of characters.
                writer.Write(Encoding.UTF8.GetByteCount(text));
                writer.Write(Encoding.UTF8.GetBytes(text));
                break;
            case byte[] raw:
                writer.Write((byte)'R');
                writer.Write(raw.Length);
                writer.Write(raw);
                break;
            case double[] numbers:
                WriteArray(writer, 'd', numbers.Length, MemoryMarshal.AsBytes(numbers.AsSpan()).ToArray(), deflateArrays);
                break;
            case int[] numbers:
                WriteArray(writer, 'i', numbers.Length, MemoryMarshal.AsBytes(numbers.AsSpan()).ToArray(), deflateArrays);
                break;
            case long[] numbers:
                WriteArray(writer, 'l', numbers.Length, MemoryMarshal.AsBytes(numbers.AsSpan()).ToArray(), deflateArrays);
                break;
            case float[] numbers:
                WriteArray(writer, 'f', numbers.Length, MemoryMarshal.AsBytes(numbers.AsSpan()).ToArray(), deflateArrays);
                break;
            // Types match exactly, without conversion: a single float or a bool ends here.
            default:
                throw new ArgumentException($"no FBX form for {value.GetType()}");
        }
    }

    private static void WriteArray(BinaryWriter writer, char type, int length, byte[] data, bool deflate)
    {
        if (deflate)
        {
            using var packed = new MemoryStream();
            // Must be closed before the bytes are taken, since closing writes out the last of the
            // compressed data.
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                zlib.Write(data);
            }

            data = packed.ToArray();
        }

        writer.Write((byte)type);
        // Counts elements, while the later length counts stored bytes: three plain doubles give 3,
        // 0 and 24.
        writer.Write(length);
        writer.Write(deflate ? 1 : 0);
        writer.Write(data.Length);
        writer.Write(data);
    }
}
