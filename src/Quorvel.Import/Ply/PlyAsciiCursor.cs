using System.Text;
using Quorvel.Import.Text;

namespace Quorvel.Import.Ply;

/// <summary>An ASCII PLY body: numbers separated by white space, records usually one to a line.</summary>
internal sealed class PlyAsciiCursor(byte[] data, int position) : PlyCursor
{
    private int position = position;

    public override long Remaining => data.Length - position;

    public override double Next(PlyScalarType type)
    {
        while (position < data.Length && ByteTokenizer.IsWhitespace(data[position]))
        {
            position++;
        }

        var start = position;
        while (position < data.Length && !ByteTokenizer.IsWhitespace(data[position]))
        {
            position++;
        }

        if (start == position)
        {
            throw Truncated();
        }

        var token = data.AsSpan(start, position - start);
        if (PlyScalarTypes.IsInteger(type) && NumberParser.TryParseInt(token, out var whole))
        {
            return whole;
        }

        // An integer beyond the int range names no vertex that could exist, so a float's precision does for it.
        return NumberParser.TryParseFloat(token, out var value)
            ? value
            : throw new ModelImportException(ImportFailureKind.Corrupt, $"The PLY file is corrupt: \"{Encoding.ASCII.GetString(token[..Math.Min(token.Length, 20)])}\" in its {Element} data is not a number.");
    }
}
