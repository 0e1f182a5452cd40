namespace Quorvel.Import;

/// <summary>Splits ASCII text into whitespace-separated tokens without allocating.</summary>
internal ref struct ByteTokenizer
{
    private readonly ReadOnlySpan<byte> _text;
    private int _position;

    public ByteTokenizer(ReadOnlySpan<byte> text)
    {
        _text = text;
    }

    public readonly int Position => _position;

    public readonly bool AtEnd => _position >= _text.Length;

    public ReadOnlySpan<byte> Next()
    {
        while (_position < _text.Length && IsWhitespace(_text[_position]))
        {
            _position++;
        }

        var start = _position;
        while (_position < _text.Length && !IsWhitespace(_text[_position]))
        {
            _position++;
        }

        return _text[start.._position];
    }

    /// <summary>Everything up to the end of the current line, trimmed; moves past it.</summary>
    public ReadOnlySpan<byte> RestOfLine()
    {
        var rest = _text[_position..];
        var end = rest.IndexOf((byte)'\n');
        var line = end < 0 ? rest : rest[..end];
        _position += end < 0 ? rest.Length : end + 1;
        return line.Trim(" \t\r"u8);
    }

    /// <summary>1-based line number of the current position, for error messages.</summary>
    public readonly int LineNumber => _text[.._position].Count((byte)'\n') + 1;

    public static bool IsWhitespace(byte value) => value is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'\f' or (byte)'\v';
}
