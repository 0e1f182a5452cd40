/*
 * Walks the body in the file's byte order and hands out each number as a double; PlyFaces may
 * instead decode records straight from Data at Position, then call Skip to move past them.
 */
namespace Quorvel.Import.Ply;

/// <summary>A binary PLY body, little- or big-endian.</summary>
internal sealed class PlyBinaryCursor(byte[] data, int position, bool bigEndian) : PlyCursor
{
    public bool BigEndian { get; } = bigEndian;

    public byte[] Data { get; } = data;

    public int Position { get; private set; } = position;

    public override long Remaining => Data.Length - Position;

    public override double Next(PlyScalarType type)
    {
        var size = PlyScalarTypes.Size(type);
        // Subtracting the size, rather than adding it to Position, keeps the comparison from
        // overflowing.
        if (Position > Data.Length - size)
        {
            throw Truncated();
        }

        var value = PlyScalarTypes.Read(Data.AsSpan(Position), type, BigEndian);
        Position += size;
        return value;
    }

    /// <summary>Moves past <paramref name="bytes"/> bytes of records read elsewhere.</summary>
    public void Skip(long bytes)
    {
        if (bytes > Remaining)
        {
            throw Truncated();
        }

        Position += (int)bytes;
    }
}
