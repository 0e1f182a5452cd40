/*
 * Decodes the vertex element into parallel arrays, where one index means the same vertex in each.
 * The constructor matches property names to numbered slots, rejects vertices without x, y and z,
 * and allocates the arrays the header calls for. Read then fills them, either value by value
 * through the cursor or, for binary records of fixed size, in blocks on several threads. Both
 * paths end in Store, which scales a number and puts it in its slot's component.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorvel.Import.Ply;

/// <summary>
/// The vertex element's records as arrays: positions always, normals, colours and texture coordinates when the
/// header names them. Binary records without lists are decoded in parallel blocks straight from the bytes.
/// </summary>
internal sealed class PlyVertices
{
    /// <summary>
    /// Vertices per unit of parallel work (65,536), so that the cost of starting a block is spread
    /// over many records.
    /// </summary>
    private const int BlockSize = 1 << 16;

    /// <summary>
    /// The position in this table is the slot number used by Has, Store and the constructor: 0-2
    /// position, 3-5 normal, 6-9 colour, 10-11 texture coordinates. Moving a row means changing
    /// those numbers too.
    /// </summary>
    private static readonly string[][] SlotNames =
    [
        ["x"], ["y"], ["z"],
        ["nx", "normal_x"], ["ny", "normal_y"], ["nz", "normal_z"],
        ["red", "r", "diffuse_red"], ["green", "g", "diffuse_green"], ["blue", "b", "diffuse_blue"], ["alpha", "a", "diffuse_alpha"],
        ["u", "s", "texture_u", "texture_s"], ["v", "t", "texture_v", "texture_t"],
    ];

    /// <summary>Per property, the slot it fills (an index into <see cref="SlotNames"/>), or -1.</summary>
    private readonly int[] slotOfProperty;

    /// <summary>Per property, the factor that takes an integer colour to 0..1 (1 for everything else).</summary>
    private readonly double[] scaleOfProperty;

    private PlyVertices(PlyElement element)
    {
        // The narrowing relies on the count having been checked: PlyReader calls RequireRoomFor
        // and VertexLimit.Check before it gets here.
        var count = (int)element.Count;
        // Names are compared case-sensitively. If two properties share a slot, such as "u" and
        // "s", both are stored and the later one in the record wins.
        slotOfProperty = [.. element.Properties.Select(property => property.IsList ? -1 : Array.FindIndex(SlotNames, names => names.Contains(property.Name)))];
        scaleOfProperty = [.. element.Properties.Select((property, i) => slotOfProperty[i] is >= 6 and <= 9 ? ColourScale(property.Type) : 1)];
        if (!(Has(0) && Has(1) && Has(2)))
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The PLY file is corrupt: its vertices have no x, y and z.");
        }

        Positions = new Vector3[count];
        // A group is kept only when complete: nx and ny without nz leave Normals null, and Store
        // then drops the two values. Alpha is not needed for Colors.
        Normals = Has(3) && Has(4) && Has(5) ? new Vector3[count] : null;
        Colors = Has(6) && Has(7) && Has(8) ? new Vector4[count] : null;
        UVs = Has(10) && Has(11) ? new Vector2[count] : null;
        if (Colors is not null)
        {
            // Starting from one makes vertices opaque when the header has no alpha; red, green and
            // blue are overwritten by Store.
            Array.Fill(Colors, Vector4.One);
        }
    }

    public Vector3[] Positions { get; }

    /// <summary>
    /// Null unless all three components are in the header; PlyReader then generates smooth normals
    /// instead.
    /// </summary>
    public Vector3[]? Normals { get; }

    /// <summary>Colours as stored, 0..1 (PLY writers store the bytes of the picture they scanned).</summary>
    public Vector4[]? Colors { get; }

    /// <summary>Texture coordinates with v from the image's bottom, as the file writes them.</summary>
    public Vector2[]? UVs { get; }

    public static PlyVertices Read(PlyElement element, PlyCursor cursor)
    {
        var vertices = new PlyVertices(element);
        if (cursor is PlyBinaryCursor binary && !element.HasLists)
        {
            vertices.ReadFixedRecords(element, binary);
            return vertices;
        }

        for (var v = 0; v < vertices.Positions.Length; v++)
        {
            for (var p = 0; p < element.Properties.Count; p++)
            {
                var property = element.Properties[p];
                if (property.IsList)
                {
                    PlySkipper.SkipList(property, cursor);
                }
                else
                {
                    // Next must run even for a property without a slot, since it moves the cursor;
                    // Store ignores the value.
                    vertices.Store(v, p, cursor.Next(property.Type));
                }
            }
        }

        return vertices;
    }

    /// <summary>
    /// A uchar of 51 becomes 51 / 255 = 0.2, while a float colour is taken as it stands.
    /// </summary>
    private static double ColourScale(PlyScalarType type) => type switch
    {
        PlyScalarType.UInt8 or PlyScalarType.Int8 => 1.0 / 255,
        PlyScalarType.UInt16 or PlyScalarType.Int16 => 1.0 / 65535,
        _ => 1,
    };

    private bool Has(int slot) => Array.IndexOf(slotOfProperty, slot) >= 0;

    private void ReadFixedRecords(PlyElement element, PlyBinaryCursor cursor)
    {
        var recordSize = element.SmallestBinaryRecord;
        var offsets = new int[element.Properties.Count];
        // Each property starts where the previous one ends: float x, y, z and uchar red give
        // offsets 0, 4, 8 and 12.
        for (var p = 1; p < offsets.Length; p++)
        {
            offsets[p] = offsets[p - 1] + PlyScalarTypes.Size(element.Properties[p - 1].Type);
        }

        // Nearly every file starts its vertex with float x, y and z, which are then read as one vector.
        var properties = element.Properties;
        // The shortcut copies 12 bytes as they lie in memory, so it needs little-endian data and
        // x, y, z as the first three properties, in that order and all Float32.
        var packed = !cursor.BigEndian && properties.Count >= 3 && Enumerable.Range(0, 3).All(p => slotOfProperty[p] == p && properties[p].Type == PlyScalarType.Float32);
        var first = packed ? 3 : 0;
        var start = cursor.Position;
        // The start is saved and the cursor moved past all records before the loop, so the threads
        // only read from the cursor and never move it.
        cursor.Skip((long)recordSize * Positions.Length);
        // Rounds up: 65,536 vertices make one block, 65,537 make two, and none make zero.
        var blocks = (Positions.Length + BlockSize - 1) / BlockSize;
        Parallel.For(0, blocks, block =>
        {
            var end = Math.Min(Positions.Length, (block + 1) * BlockSize);
            // Blocks cover separate ranges of vertices, so no two threads write the same array
            // element and no lock is needed.
            for (var v = block * BlockSize; v < end; v++)
            {
                var record = cursor.Data.AsSpan(start + (v * recordSize), recordSize);
                if (packed)
                {
                    Positions[v] = MemoryMarshal.Read<Vector3>(record);
                }

                for (var p = first; p < offsets.Length; p++)
                {
                    if (slotOfProperty[p] >= 0)
                    {
                        Store(v, p, PlyScalarTypes.Read(record[offsets[p]..], properties[p].Type, cursor.BigEndian));
                    }
                }
            }
        });
    }

    private void Store(int vertex, int property, double raw)
    {
        // The product is taken in double and narrowed to float only once, at the end.
        var value = (float)(raw * scaleOfProperty[property]);
        switch (slotOfProperty[property])
        {
            case 0: Positions[vertex].X = value; break;
            case 1: Positions[vertex].Y = value; break;
            case 2: Positions[vertex].Z = value; break;
            case 3 when Normals is not null: Normals[vertex].X = value; break;
            case 4 when Normals is not null: Normals[vertex].Y = value; break;
            case 5 when Normals is not null: Normals[vertex].Z = value; break;
            case 6 when Colors is not null: Colors[vertex].X = value; break;
            case 7 when Colors is not null: Colors[vertex].Y = value; break;
            case 8 when Colors is not null: Colors[vertex].Z = value; break;
            case 9 when Colors is not null: Colors[vertex].W = value; break;
            case 10 when UVs is not null: UVs[vertex].X = value; break;
            case 11 when UVs is not null: UVs[vertex].Y = value; break;
        }
    }
}
