using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Testing;

/// <summary>
/// Writes PLY files number by number after a header given line by line, in ASCII or binary of either byte order,
/// straight to a stream so the benchmark's large files need no copy in memory. For test fixtures and benches.
/// </summary>
public sealed class PlyWriter
{
    private readonly Stream stream;
    private readonly string format;
    private readonly byte[] scratch = new byte[8];
    private bool recordStarted;

    /// <param name="format">"ascii", "binary_little_endian" or "binary_big_endian".</param>
    /// <param name="headerLines">The lines between the format line and "end_header".</param>
    public PlyWriter(Stream stream, string format, params string[] headerLines)
    {
        this.stream = stream;
        this.format = format;
        var header = new StringBuilder("ply\nformat " + format + " 1.0\n");
        foreach (var line in headerLines)
        {
            header.Append(line).Append('\n');
        }

        header.Append("end_header\n");
        stream.Write(Encoding.ASCII.GetBytes(header.ToString()));
    }

    /// <summary>One number of the given PLY type ("uchar", "int", "float", …).</summary>
    public PlyWriter Value(string type, double value)
    {
        if (format == "ascii")
        {
            stream.Write(Encoding.ASCII.GetBytes((recordStarted ? " " : "") + value.ToString(CultureInfo.InvariantCulture)));
            recordStarted = true;
            return this;
        }

        var size = Encode(scratch, type, value, format == "binary_big_endian");
        stream.Write(scratch, 0, size);
        return this;
    }

    /// <summary>Several numbers of one type.</summary>
    public PlyWriter Values(string type, params double[] values)
    {
        foreach (var value in values)
        {
            Value(type, value);
        }

        return this;
    }

    /// <summary>Ends a record: a line break in ASCII, nothing in binary.</summary>
    public PlyWriter EndRecord()
    {
        if (format == "ascii")
        {
            stream.WriteByte((byte)'\n');
        }

        recordStarted = false;
        return this;
    }

    /// <summary>
    /// A whole mesh: float positions, uchar colours when given, and faces as uchar-counted int lists (none for a point
    /// cloud). The polygons wind counter-clockwise seen from their front, as PLY writers do.
    /// </summary>
    public static byte[] Mesh(string format, IReadOnlyList<Vector3> positions, IReadOnlyList<int[]> faces, IReadOnlyList<Vector4>? colors = null)
    {
        using var memory = new MemoryStream();
        var lines = new List<string> { $"element vertex {positions.Count}", "property float x", "property float y", "property float z" };
        if (colors is not null)
        {
            lines.AddRange(["property uchar red", "property uchar green", "property uchar blue", "property uchar alpha"]);
        }

        lines.AddRange([$"element face {faces.Count}", "property list uchar int vertex_indices"]);
        var writer = new PlyWriter(memory, format, [.. lines]);
        for (var i = 0; i < positions.Count; i++)
        {
            writer.Values("float", positions[i].X, positions[i].Y, positions[i].Z);
            if (colors is not null)
            {
                var c = colors[i] * 255;
                writer.Values("uchar", Math.Round(c.X), Math.Round(c.Y), Math.Round(c.Z), Math.Round(c.W));
            }

            writer.EndRecord();
        }

        foreach (var face in faces)
        {
            writer.Value("uchar", face.Length).Values("int", [.. face.Select(corner => (double)corner)]).EndRecord();
        }

        return memory.ToArray();
    }

    /// <summary>Writes the value little-endian, then turns its bytes round for the big-endian form.</summary>
    private static int Encode(Span<byte> bytes, string type, double value, bool big)
    {
        var size = type switch
        {
            "char" or "int8" or "uchar" or "uint8" => 1,
            "short" or "int16" or "ushort" or "uint16" => 2,
            "int" or "int32" or "uint" or "uint32" or "float" or "float32" => 4,
            "double" or "float64" => 8,
            _ => throw new ArgumentException($"unknown PLY type {type}", nameof(type)),
        };
        var unsigned = type.StartsWith('u');
        switch (size)
        {
            case 1:
                bytes[0] = unsigned ? (byte)value : (byte)(sbyte)value;
                break;
            case 2:
                BinaryPrimitives.WriteUInt16LittleEndian(bytes, unsigned ? (ushort)value : (ushort)(short)value);
                break;
            case 4 when type.StartsWith('f'):
                BinaryPrimitives.WriteSingleLittleEndian(bytes, (float)value);
                break;
            case 4:
                BinaryPrimitives.WriteUInt32LittleEndian(bytes, unsigned ? (uint)value : (uint)(int)value);
                break;
            default:
                BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
                break;
        }

        if (big)
        {
            bytes[..size].Reverse();
        }

        return size;
    }
}
