namespace Quorvel.Import.Text;

/// <summary>Joins lines ended by a backslash with the next line, as OBJ and MTL allow.</summary>
internal static class LineContinuations
{
    public static byte[] Join(byte[] text)
    {
        if (text.AsSpan().IndexOf("\\\n"u8) < 0 && text.AsSpan().IndexOf("\\\r\n"u8) < 0)
        {
            return text;
        }

        var joined = new byte[text.Length];
        var length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == (byte)'\\' && IsLineEnd(text, i + 1, out var skip))
            {
                // The backslash and line break become one space so the tokens on both sides stay apart.
                joined[length++] = (byte)' ';
                i += skip;
                continue;
            }

            joined[length++] = text[i];
        }

        return joined.AsSpan(0, length).ToArray();
    }

    private static bool IsLineEnd(byte[] text, int at, out int length)
    {
        length = at < text.Length && text[at] == (byte)'\n' ? 1
            : at + 1 < text.Length && text[at] == (byte)'\r' && text[at + 1] == (byte)'\n' ? 2
            : 0;
        return length > 0;
    }
}
