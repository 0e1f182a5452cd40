using System.Buffers.Binary;
using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.Import.Ply;

/// <summary>The face element's corner lists, as read: a corner count per face and all corners one after another.</summary>
internal sealed class PlyFaces
{
    private const int BlockSize = 1 << 16;

    private PlyFaces(int capacity)
    {
        CornerCounts = new GrowingArray<int>(capacity);
        Corners = new GrowingArray<int>(capacity * 3);
    }

    public GrowingArray<int> CornerCounts { get; }

    public GrowingArray<int> Corners { get; }

    /// <summary>A texture coordinate per corner, from a face's "texcoord" list (two numbers a corner); null when the faces have none.</summary>
    public GrowingArray<Vector2>? CornerUVs { get; private init; }

    /// <summary>Set instead of the lists when every face is a triangle: three corners each, -1 for a number that names no vertex.</summary>
    public int[]? Triangles { get; private init; }

    public bool IsEmpty => Triangles is null ? CornerCounts.Count == 0 : Triangles.Length == 0;

    /// <summary>Reads every face, stopping as soon as they would make more than <paramref name="maxTriangles"/> triangles.</summary>
    public static PlyFaces Read(PlyElement element, PlyCursor cursor, long maxTriangles)
    {
        var listIndex = element.IndexOf("vertex_indices", "vertex_index");
        listIndex = listIndex >= 0 && element.Properties[listIndex].IsList ? listIndex : element.Properties.FindIndex(property => property.IsList);
        if (listIndex < 0)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The PLY file is corrupt: its faces have no list of vertex numbers.");
        }

        if (cursor is PlyBinaryCursor binary && element.Properties.Count == 1 && ReadTriangleRecords(element, binary) is { } triangleFaces)
        {
            return triangleFaces;
        }

        var uvIndex = element.IndexOf("texcoord");
        uvIndex = uvIndex >= 0 && element.Properties[uvIndex].IsList ? uvIndex : -1;
        var capacity = (int)Math.Min(element.Count, 1 << 20);
        var faces = new PlyFaces(capacity) { CornerUVs = uvIndex >= 0 ? new GrowingArray<Vector2>(capacity * 3) : null };
        var triangles = 0L;
        var recordUVs = new List<Vector2>();
        for (var f = 0L; f < element.Count; f++)
        {
            var cornersBefore = faces.Corners.Count;
            recordUVs.Clear();
            for (var p = 0; p < element.Properties.Count; p++)
            {
                var property = element.Properties[p];
                if (p == uvIndex)
                {
                    ReadUVs(property, cursor, recordUVs);
                    continue;
                }

                if (p != listIndex)
                {
                    if (property.IsList)
                    {
                        PlySkipper.SkipList(property, cursor);
                    }
                    else
                    {
                        cursor.Next(property.Type);
                    }

                    continue;
                }

                var corners = ListLength(property, cursor);
                triangles += Math.Max(0, corners - 2);
                if (triangles > maxTriangles)
                {
                    throw new ModelImportException(ImportFailureKind.Limit, $"The model has too many triangles (more than {maxTriangles:N0}, the most that can be loaded).");
                }

                faces.CornerCounts.Add(corners);
                for (var c = 0; c < corners; c++)
                {
                    var corner = cursor.Next(property.Type);

                    // A number that names no vertex is kept as -1, so that its face is dropped with the others that do not fit.
                    faces.Corners.Add(corner is >= 0 and <= int.MaxValue && corner == Math.Floor(corner) ? (int)corner : -1);
                }
            }

            // One coordinate a corner, whichever list came first and however long the texture list was.
            for (var c = 0; faces.CornerUVs is { } uvs && c < faces.Corners.Count - cornersBefore; c++)
            {
                uvs.Add(c < recordUVs.Count ? recordUVs[c] : Vector2.Zero);
            }
        }

        return faces;
    }

    /// <summary>
    /// The common binary face element, a corner list alone, when every record holds three corners: its records then
    /// have one size, so they are checked and decoded in parallel blocks. Null when any record holds another count.
    /// </summary>
    private static PlyFaces? ReadTriangleRecords(PlyElement element, PlyBinaryCursor cursor)
    {
        var list = element.Properties[0];
        var countSize = PlyScalarTypes.Size(list.CountType!.Value);
        var itemSize = PlyScalarTypes.Size(list.Type);
        var recordSize = countSize + (3 * itemSize);
        if (element.Count * recordSize > cursor.Remaining)
        {
            return null;
        }

        var faceCount = (int)element.Count;
        var triangles = new int[3L * faceCount];
        var start = cursor.Position;
        var allTriangles = true;

        // What nearly every writer puts down: a byte count and 32-bit little-endian corners, read as they are (a
        // negative or too large corner names no vertex either way).
        var common = list.CountType == PlyScalarType.UInt8 && list.Type is PlyScalarType.Int32 or PlyScalarType.UInt32 && !cursor.BigEndian;
        Parallel.For(0, (faceCount + BlockSize - 1) / BlockSize, (block, loop) =>
        {
            var end = Math.Min(faceCount, (block + 1) * BlockSize);
            for (var f = block * BlockSize; f < end; f++)
            {
                var record = cursor.Data.AsSpan(start + (f * recordSize), recordSize);
                if (common && record[0] == 3)
                {
                    triangles[3 * f] = BinaryPrimitives.ReadInt32LittleEndian(record[1..]);
                    triangles[(3 * f) + 1] = BinaryPrimitives.ReadInt32LittleEndian(record[5..]);
                    triangles[(3 * f) + 2] = BinaryPrimitives.ReadInt32LittleEndian(record[9..]);
                    continue;
                }

                if (PlyScalarTypes.Read(record, list.CountType.Value, cursor.BigEndian) != 3)
                {
                    allTriangles = false;
                    loop.Stop();
                    return;
                }

                for (var c = 0; c < 3; c++)
                {
                    var corner = PlyScalarTypes.Read(record[(countSize + (c * itemSize))..], list.Type, cursor.BigEndian);
                    triangles[(3 * f) + c] = corner is >= 0 and <= int.MaxValue && corner == Math.Floor(corner) ? (int)corner : -1;
                }
            }
        });
        if (!allTriangles)
        {
            return null;
        }

        cursor.Skip((long)faceCount * recordSize);
        return new PlyFaces(0) { Triangles = triangles };
    }

    /// <summary>A face's texture coordinates, u and v a corner; an odd last number is passed over.</summary>
    private static void ReadUVs(PlyProperty list, PlyCursor cursor, List<Vector2> uvs)
    {
        var length = ListLength(list, cursor);
        for (var i = 0; i < length; i++)
        {
            var value = (float)cursor.Next(list.Type);
            if (i % 2 == 0)
            {
                uvs.Add(new Vector2(value, 0));
            }
            else
            {
                uvs[^1] = uvs[^1] with { Y = value };
            }
        }

        if (length % 2 == 1)
        {
            uvs.RemoveAt(uvs.Count - 1);
        }
    }

    /// <summary>A list's length, which must be a whole number of at least zero.</summary>
    public static int ListLength(PlyProperty list, PlyCursor cursor)
    {
        var length = cursor.Next(list.CountType!.Value);

        // Every item takes at least a byte, so a length past the end of the file is a lie told before any memory is taken.
        if (length > cursor.Remaining)
        {
            throw cursor.Truncated();
        }

        return length is >= 0 and <= int.MaxValue && length == Math.Floor(length)
            ? (int)length
            : throw new ModelImportException(ImportFailureKind.Corrupt, $"The PLY file is corrupt: a list in its {cursor.Element} data has the length {length}.");
    }
}
