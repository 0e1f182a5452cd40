/*
 * Turns the type words of a PLY header into PlyScalarType values, and gives each type its width in
 * bytes and its decoding from raw bytes. Code that reads fixed binary records adds up the widths
 * to find where a property starts, then decodes the number there. The result is a double whatever
 * the type, which holds every 32-bit integer exactly, so callers need one path for all numbers.
 */
using System.Buffers.Binary;

namespace Quorvel.Import.Ply;

/// <summary>Names, sizes and binary decoding of <see cref="PlyScalarType"/>.</summary>
internal static class PlyScalarTypes
{
    /// <summary>
    /// The match is exact and case-sensitive: "Float" or an unknown word gives null, and the caller
    /// decides what that means.
    /// </summary>
    public static PlyScalarType? FromName(string name) => name switch
    {
        "char" or "int8" => PlyScalarType.Int8,
        "uchar" or "uint8" => PlyScalarType.UInt8,
        "short" or "int16" => PlyScalarType.Int16,
        "ushort" or "uint16" => PlyScalarType.UInt16,
        "int" or "int32" => PlyScalarType.Int32,
        "uint" or "uint32" => PlyScalarType.UInt32,
        "float" or "float32" => PlyScalarType.Float32,
        "double" or "float64" => PlyScalarType.Float64,
        _ => null,
    };

    /// <summary>
    /// Float64 has no case of its own and falls to the last arm, as would a type newly added to the
    /// enum. Each size must equal the bytes Read decodes for that type, or record offsets summed
    /// from it drift.
    /// </summary>
    public static int Size(PlyScalarType type) => type switch
    {
        PlyScalarType.Int8 or PlyScalarType.UInt8 => 1,
        PlyScalarType.Int16 or PlyScalarType.UInt16 => 2,
        PlyScalarType.Int32 or PlyScalarType.UInt32 or PlyScalarType.Float32 => 4,
        _ => 8,
    };

    public static bool IsInteger(PlyScalarType type) => type is not (PlyScalarType.Float32 or PlyScalarType.Float64);

    /// <summary>The value at the start of <paramref name="bytes"/>, which holds at least its size.</summary>
    public static double Read(ReadOnlySpan<byte> bytes, PlyScalarType type, bool bigEndian) => type switch
    {
        PlyScalarType.Int8 => (sbyte)bytes[0],
        PlyScalarType.UInt8 => bytes[0],
        PlyScalarType.Int16 => bigEndian ? BinaryPrimitives.ReadInt16BigEndian(bytes) : BinaryPrimitives.ReadInt16LittleEndian(bytes),
        PlyScalarType.UInt16 => bigEndian ? BinaryPrimitives.ReadUInt16BigEndian(bytes) : BinaryPrimitives.ReadUInt16LittleEndian(bytes),
        PlyScalarType.Int32 => bigEndian ? BinaryPrimitives.ReadInt32BigEndian(bytes) : BinaryPrimitives.ReadInt32LittleEndian(bytes),
        PlyScalarType.UInt32 => bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes) : BinaryPrimitives.ReadUInt32LittleEndian(bytes),
        PlyScalarType.Float32 => bigEndian ? BinaryPrimitives.ReadSingleBigEndian(bytes) : BinaryPrimitives.ReadSingleLittleEndian(bytes),
        _ => bigEndian ? BinaryPrimitives.ReadDoubleBigEndian(bytes) : BinaryPrimitives.ReadDoubleLittleEndian(bytes),
    };
}
