/*
 * Builds binary FBX files in memory for the importer's tests. TexturedBox gives a tree of
 * FbxRecord, Binary writes the header and passes each top-level record to Write, and Write
 * recurses through the children, leaving values to WriteValue and WriteArray. The version passed
 * to Binary fixes the offset width for the whole file, so all nested calls must carry the same
 * flag. SetVersion changes the header of a finished file afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvel.Import.Tests;

/// <summary>
/// Writes binary FBX the way other exporters do: 32-bit record offsets before 7500 and 64-bit from
/// it, arrays stored plain or deflated, and a box scene with a textured material to fill it.
/// </summary>
internal static class FbxFixture
{
    /// <summary>
    /// These are 23 bytes, so the version follows at offset 23, where SetVersion writes, and the
    /// first record starts at 27.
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

        // An all-zero record header ends the list: three offsets and a name length byte, 3 × 8 + 1
        // = 25 bytes wide or 3 × 4 + 1 = 13 narrow.
        writer.Write(new byte[wide ? 25 : 13]);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// A unit box of six quads on a model placed at (1, 2, 3), normals per corner, UVs through an index,
    /// one material whose diffuse map is <paramref name="png"/> embedded in the file.
    /// </summary>
    public static List<FbxRecord> TexturedBox(byte[] png, params FbxRecord[] modelProperties)
    {
        double[] points = [0, 0, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0, 0, 0, 1, 1, 0, 1, 1, 1, 1, 0, 1, 1];
        // Each quad lists indices into the eight points, counter-clockwise seen from outside;
        // faceNormals follows the same order, so the two tables must change together.
        int[][] quads = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 1, 5, 4], [2, 3, 7, 6], [1, 2, 6, 5], [0, 4, 7, 3]];
        double[][] faceNormals = [[0, 0, -1], [0, 0, 1], [0, -1, 0], [0, 1, 0], [1, 0, 0], [-1, 0, 0]];
        // A polygon's last index is stored as its bitwise complement, and the negative value marks
        // the end: 0, 3, 2, 1 becomes 0, 3, 2, -2.
        var corners = quads.SelectMany(quad => new[] { quad[0], quad[1], quad[2], ~quad[3] }).ToArray();
        // Repeats each face normal for its four corners: 6 × 4 × 3 = 72 numbers, in the order of
        // the 24 entries in corners.
        var normals = faceNormals.SelectMany(normal => Enumerable.Repeat(normal, 4).SelectMany(n => n)).ToArray();
        var properties = new FbxRecord("Properties70").With(FbxRecord.Vector("Lcl Translation", 1, 2, 3));
        properties.Children.AddRange(modelProperties);
        // Objects refer to each other only by id, through Connections, each naming the child first
        // and the parent second: video 50 to texture 40, texture to material 30, material and
        // geometry 20 to model 10, model to the root 0. The OP link also names the property the
        // texture feeds. UVIndex repeats 0 to 3 for each quad, so all faces share four UV pairs.
        // The image bytes sit in the video's Content, while the texture's paths name a file that
        // is not written here.
        return
        [
            new FbxRecord("FBXHeaderExtension").With(new FbxRecord("FBXVersion", 7400)),
            new FbxRecord("Objects").With(
                new FbxRecord("Model", 10L, "Box\0\u0001Model", "Mesh").With(properties),
                new FbxRecord("Geometry", 20L, "Box\0\u0001Geometry", "Mesh").With(
                    new FbxRecord("Vertices", points),
                    new FbxRecord("PolygonVertexIndex", corners),
                    new FbxRecord("LayerElementNormal", 0).With(
                        new FbxRecord("MappingInformationType", "ByPolygonVertex"),
                        new FbxRecord("ReferenceInformationType", "Direct"),
                        new FbxRecord("Normals", normals)),
                    new FbxRecord("LayerElementUV", 0).With(
                        new FbxRecord("MappingInformationType", "ByPolygonVertex"),
                        new FbxRecord("ReferenceInformationType", "IndexToDirect"),
                        new FbxRecord("UV", new double[] { 0, 0, 1, 0, 1, 1, 0, 1 }),
                        new FbxRecord("UVIndex", Enumerable.Range(0, 24).Select(i => i % 4).ToArray())),
                    new FbxRecord("LayerElementMaterial", 0).With(
                        new FbxRecord("MappingInformationType", "AllSame"),
                        new FbxRecord("ReferenceInformationType", "IndexToDirect"),
                        new FbxRecord("Materials", new[] { 0 }))),
                new FbxRecord("Material", 30L, "Paint\0\u0001Material", "").With(new FbxRecord("Properties70").With(
                    FbxRecord.Vector("DiffuseColor", 1, 0.5, 0.25))),
                new FbxRecord("Texture", 40L, "Checker\0\u0001Texture", "").With(
                    new FbxRecord("FileName", @"D:\elsewhere\checker.png"),
                    new FbxRecord("RelativeFilename", "checker.png")),
                new FbxRecord("Video", 50L, "Checker\0\u0001Video", "Clip").With(new FbxRecord("Content", png))),
            new FbxRecord("Connections").With(
                new FbxRecord("C", "OO", 10L, 0L),
                new FbxRecord("C", "OO", 20L, 10L),
                new FbxRecord("C", "OO", 30L, 10L),
                new FbxRecord("C", "OP", 40L, 30L, "DiffuseColor"),
                new FbxRecord("C", "OO", 50L, 40L)),
        ];
    }

    /// <summary>
    /// A record's header holds its end offset and the length of its values, both unknown until the
    /// body is written. Zeros therefore hold the place first and are overwritten at the end. In a
    /// narrow file, a record at 27 with a one-letter name and no values or children ends at 27 + 13
    /// + 1 = 41.
    /// </summary>
    private static void Write(BinaryWriter writer, FbxRecord record, bool wide, bool deflateArrays)
    {
        var start = writer.BaseStream.Position;
        WriteOffset(writer, 0, wide);
        WriteOffset(writer, record.Values.Length, wide);
        WriteOffset(writer, 0, wide);
        // The length has one byte, so a name may have at most 255 characters, and these must be
        // ASCII for characters and bytes to agree.
        writer.Write((byte)record.Name.Length);
        writer.Write(Encoding.ASCII.GetBytes(record.Name));
        var valuesStart = writer.BaseStream.Position;
        foreach (var value in record.Values)
        {
            WriteValue(writer, value, deflateArrays);
        }

        // Measured before the children are written, because this length covers the values alone
        // while the end offset covers both.
        var valuesLength = writer.BaseStream.Position - valuesStart;
        foreach (var child in record.Children)
        {
            Write(writer, child, wide, deflateArrays);
        }

        // Only a record with children gets the closing zero header; a leaf ends right after its
        // values.
        if (record.Children.Count > 0)
        {
            writer.Write(new byte[wide ? 25 : 13]);
        }

        var end = writer.BaseStream.Position;
        writer.BaseStream.Position = start;
        WriteOffset(writer, end, wide);
        WriteOffset(writer, record.Values.Length, wide);
        WriteOffset(writer, valuesLength, wide);
        // Returns to the end of the record; otherwise the next one would overwrite this body.
        writer.BaseStream.Position = end;
    }

    /// <summary>
    /// Takes 8 bytes when wide and 4 otherwise. The placeholder and the final value must use the
    /// same width, or the second pass would run into the name.
    /// </summary>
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

    /// <summary>
    /// The type letter follows the runtime type of the boxed value without conversion, so 10L and
    /// 10 give different records; object ids therefore need the L suffix. Types not listed, such as
    /// float, throw.
    /// </summary>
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
                // The length counts UTF-8 bytes, which can exceed the number of characters.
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
            default:
                throw new ArgumentException($"no FBX form for {value.GetType()}");
        }
    }

    private static void WriteArray(BinaryWriter writer, char type, int length, byte[] data, bool deflate)
    {
        if (deflate)
        {
            using var packed = new MemoryStream();
            // The inner block disposes the compressor before the bytes are taken, because the last
            // block and checksum are written only then.
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                zlib.Write(data);
            }

            data = packed.ToArray();
        }

        writer.Write((byte)type);
        // Counts elements, whereas the length written after the encoding flag counts bytes as
        // stored: 24 ints have length 24 and, undeflated, 96 bytes.
        writer.Write(length);
        writer.Write(deflate ? 1 : 0);
        writer.Write(data.Length);
        writer.Write(data);
    }

    /// <summary>Overwrites the header's version, in either byte order, for the files this reader refuses.</summary>
    public static void SetVersion(byte[] file, uint version, bool bigEndian)
    {
        // Changes the caller's array in place; one shorter than 27 bytes throws. Version 7400 is
        // 0x1CE8, stored as 00 00 1C E8 in big-endian order and E8 1C 00 00 in little-endian
        // order.
        if (bigEndian)
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(23), version);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(23), version);
        }
    }
}
