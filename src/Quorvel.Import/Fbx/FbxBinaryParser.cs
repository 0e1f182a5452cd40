using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Reads the binary FBX record tree. Records before version 7500 use 32-bit offsets, later ones
/// 64-bit; arrays may be deflate-compressed. Every offset and length is checked against the file.
/// </summary>
internal sealed class FbxBinaryParser
{
    private const int HeaderLength = 27;

    /// <summary>Far deeper than any exporter nests; a deeper file is hostile and would exhaust the stack.</summary>
    private const int MaxDepth = 64;

    /// <summary>No real array comes near this; a claim beyond it would only exhaust memory.</summary>
    private const long MaxArrayBytes = 1L << 30;

    /// <summary>
    /// Real arrays deflate to a half or a fifth; one that would unpack to many times the whole file is a bomb,
    /// refused before its memory is taken. Small files still get this much room.
    /// </summary>
    private const int MaxInflation = 64;
    private const long MinArrayAllowance = 64L << 20;

    private readonly byte[] data;
    private readonly bool wideOffsets;
    private int position;

    private FbxBinaryParser(byte[] data, int version)
    {
        this.data = data;
        wideOffsets = version >= 7500;
        position = HeaderLength;
    }

    public static FbxNode Parse(byte[] data)
    {
        var version = ReadVersion(data);
        var parser = new FbxBinaryParser(data, version);
        var root = new FbxNode("");
        while (parser.position < data.Length && parser.ReadRecord(0) is { } record)
        {
            root.Children.Add(record);
        }

        return root;
    }

    private static int ReadVersion(byte[] data)
    {
        if (data.Length < HeaderLength)
        {
            throw new InvalidDataException("the file ends inside its header");
        }

        var version = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(23));
        var swapped = BinaryPrimitives.ReverseEndianness(version);
        if (version > 100_000 && swapped is > 1000 and < 100_000)
        {
            throw new ModelImportException(ImportFailureKind.UnsupportedFormat, "Big-endian FBX files are not supported");
        }

        return (int)Math.Min(version, int.MaxValue);
    }

    /// <summary>One record and its children; null for the empty record that closes a list.</summary>
    private FbxNode? ReadRecord(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException("records are nested too deeply");
        }

        var end = ReadOffset();
        var valueCount = ReadOffset();
        ReadOffset(); // the byte length of the values, implied by reading them
        var nameLength = Byte();
        if (end == 0 && valueCount == 0 && nameLength == 0)
        {
            return null;
        }

        if (end <= position || end > data.Length)
        {
            throw new InvalidDataException($"a record's end ({end}) lies outside the file");
        }

        var node = new FbxNode(Encoding.ASCII.GetString(Take(nameLength)));
        for (long i = 0; i < valueCount; i++)
        {
            node.Values.Add(ReadValue());
        }

        while (position < end)
        {
            if (ReadRecord(depth + 1) is not { } child)
            {
                break;
            }

            node.Children.Add(child);
        }

        position = (int)end;
        return node;
    }

    private object ReadValue()
    {
        var type = (char)Byte();
        return type switch
        {
            'Y' => (long)BinaryPrimitives.ReadInt16LittleEndian(Take(2)),
            'C' => (long)Byte(),
            'I' => (long)BinaryPrimitives.ReadInt32LittleEndian(Take(4)),
            'L' => BinaryPrimitives.ReadInt64LittleEndian(Take(8)),
            'F' => (double)BinaryPrimitives.ReadSingleLittleEndian(Take(4)),
            'D' => BinaryPrimitives.ReadDoubleLittleEndian(Take(8)),
            'S' => Encoding.UTF8.GetString(Take(checked((int)UInt32()))),
            'R' => Take(checked((int)UInt32())).ToArray(),
            'f' => ReadArray<float>(4),
            'd' => ReadArray<double>(8),
            'i' => ReadArray<int>(4),
            'l' => ReadArray<long>(8),
            'b' or 'c' => Array.ConvertAll(ReadArray<byte>(1), value => value != 0),
            _ => throw new InvalidDataException($"unknown value type '{type}' at byte {position - 1}"),
        };
    }

    private T[] ReadArray<T>(int elementSize)
        where T : struct
    {
        var length = UInt32();
        var encoding = UInt32();
        var stored = UInt32();
        var bytes = (long)length * elementSize;
        if (bytes > Math.Min(MaxArrayBytes, Math.Max(MinArrayAllowance, MaxInflation * (long)data.Length)))
        {
            // A limit, not damage: the native reader would take the memory just the same, so it gets no second try.
            throw new ModelImportException(ImportFailureKind.Limit, $"An array in the file would unpack to {bytes >> 20} MB, far more than the file could hold.");
        }

        var source = Take(checked((int)stored));
        var values = new T[length];
        var target = MemoryMarshal.AsBytes(values.AsSpan());
        if (encoding == 0)
        {
            if (stored != bytes)
            {
                throw new InvalidDataException("an array's length does not match its data");
            }

            source.CopyTo(target);
            return values;
        }

        if (encoding != 1)
        {
            throw new InvalidDataException($"unknown array encoding {encoding}");
        }

        using var inflater = new ZLibStream(new MemoryStream(data, position - source.Length, source.Length, writable: false), CompressionMode.Decompress);
        inflater.ReadExactly(target);
        return values;
    }

    private long ReadOffset() => wideOffsets ? checked((long)BinaryPrimitives.ReadUInt64LittleEndian(Take(8))) : UInt32();

    private uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    private byte Byte() => Take(1)[0];

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > data.Length - position)
        {
            throw new InvalidDataException($"the file ends inside a record (byte {position})");
        }

        var span = data.AsSpan(position, count);
        position += count;
        return span;
    }
}
