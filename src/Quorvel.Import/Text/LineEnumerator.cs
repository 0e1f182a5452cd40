namespace Quorvel.Import.Text;

/// <summary>
/// Walks the lines of ASCII or UTF-8 text, stripping CR, surrounding blanks and a leading byte-order
/// mark, without allocating.
/// </summary>
internal ref struct LineEnumerator
{
    private ReadOnlySpan<byte> rest;

    public LineEnumerator(ReadOnlySpan<byte> text)
    {
        rest = text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? text[3..] : text;
        Current = default;
    }

    public ReadOnlySpan<byte> Current { get; private set; }

    public readonly LineEnumerator GetEnumerator() => this;

    public bool MoveNext()
    {
        if (rest.IsEmpty)
        {
            return false;
        }

        var end = rest.IndexOf((byte)'\n');
        var line = end < 0 ? rest : rest[..end];
        rest = end < 0 ? [] : rest[(end + 1)..];
        Current = line.Trim(" \t\r"u8);
        return true;
    }
}
