namespace Quorvel.Import.Text;

/// <summary>Splits ASCII text into whitespace-separated tokens without allocating.</summary>
internal ref struct ByteTokenizer
{
    private readonly ReadOnlySpan<byte> text;
    private int position;

    public ByteTokenizer(ReadOnlySpan<byte> text)
    {
        this.text = text;
    }

    public readonly int Position => this.position;

    public readonly bool AtEnd => this.position >= this.text.Length;

    public ReadOnlySpan<byte> Next()
    {
        while (this.position < this.text.Length && IsWhitespace(this.text[this.position]))
        {
            this.position++;
        }

        var start = this.position;
        while (this.position < this.text.Length && !IsWhitespace(this.text[this.position]))
        {
            this.position++;
        }

        return this.text[start..this.position];
    }

    /// <summary>Everything up to the end of the current line, trimmed; moves past it.</summary>
    public ReadOnlySpan<byte> RestOfLine()
    {
        var rest = this.text[this.position..];
        var end = rest.IndexOf((byte)'\n');
        var line = end < 0 ? rest : rest[..end];
        this.position += end < 0 ? rest.Length : end + 1;
        return line.Trim(" \t\r"u8);
    }

    /// <summary>1-based line number of the current position, for error messages.</summary>
    public readonly int LineNumber => this.text[..this.position].Count((byte)'\n') + 1;

    public static bool IsWhitespace(byte value) => value is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'\f' or (byte)'\v';
}
