using System.Globalization;
using System.Text;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Reads the text form of FBX into the same record tree as the binary form. "Name: values { children }"
/// makes a record; an array is written "*N { a: values }" and becomes one array value. Strings have no
/// escapes (Windows paths keep their backslashes).
/// </summary>
internal sealed class FbxAsciiParser
{
    private const int MaxDepth = 64;

    /// <summary>Stands for the "*N" of an array until its "a:" values replace it.</summary>
    private static readonly object ArrayMarker = new();

    private readonly byte[] text;
    private int position;

    private FbxAsciiParser(byte[] text) => this.text = text;

    public static FbxNode Parse(byte[] text)
    {
        var root = new FbxNode("");
        new FbxAsciiParser(text).ReadChildren(root, 0);
        return root;
    }

    /// <summary>Reads records into <paramref name="parent"/> until its closing brace or the end of the text.</summary>
    private void ReadChildren(FbxNode parent, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException("records are nested too deeply");
        }

        FbxNode? current = null;
        while (SkipSpace() is var next && next >= 0)
        {
            switch ((char)next)
            {
                case '}':
                    position++;
                    return;
                case '{':
                    position++;
                    if (current is null)
                    {
                        throw new InvalidDataException($"a block without a name at byte {position}");
                    }

                    ReadChildren(current, depth + 1);
                    FoldArray(current);
                    break;
                case '"':
                    (current ?? throw new InvalidDataException($"a value without a name at byte {position}")).Values.Add(ReadString());
                    break;
                default:
                    var token = ReadToken();
                    if (SkipSpace() == ':')
                    {
                        position++;
                        if (token.SequenceEqual("a"u8) && parent.Values is [var marker] && marker == ArrayMarker)
                        {
                            // Arrays hold most of a file's numbers: read straight into one array, not value by value.
                            parent.Values[0] = ReadArrayNumbers();
                            current = null;
                            break;
                        }

                        current = new FbxNode(Encoding.ASCII.GetString(token));
                        parent.Children.Add(current);
                    }
                    else
                    {
                        (current ?? throw new InvalidDataException($"a value without a name at byte {position}")).Values.Add(ToValue(token));
                    }

                    break;
            }
        }
    }

    /// <summary>An array block without its "a:" values is an empty array.</summary>
    private static void FoldArray(FbxNode node)
    {
        if (node.Values is [var marker] && marker == ArrayMarker)
        {
            node.Values[0] = Array.Empty<double>();
        }
    }

    /// <summary>The numbers after "a:", up to the closing brace, which is left for the block to read.</summary>
    private double[] ReadArrayNumbers()
    {
        var numbers = new List<double>();
        while (SkipSpace() is var next && next >= 0 && next != '}')
        {
            var token = ReadToken();
            numbers.Add(double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new InvalidDataException($"'{Encoding.ASCII.GetString(token)}' in an array is not a number"));
        }

        return [.. numbers];
    }

    private static object ToValue(ReadOnlySpan<byte> token)
    {
        if (token.Length > 1 && token[0] == (byte)'*')
        {
            return ArrayMarker;
        }

        if (long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var real))
        {
            return real;
        }

        // Bare words such as the T, Y or W of flags.
        return Encoding.ASCII.GetString(token);
    }

    private string ReadString()
    {
        var start = ++position;
        var end = Array.IndexOf(text, (byte)'"', start);
        if (end < 0)
        {
            throw new InvalidDataException("the text ends inside a string");
        }

        position = end + 1;
        return Encoding.UTF8.GetString(text, start, end - start).Replace("&quot;", "\"", StringComparison.Ordinal);
    }

    private ReadOnlySpan<byte> ReadToken()
    {
        var start = position;
        while (position < text.Length && !IsDelimiter(text[position]))
        {
            position++;
        }

        if (position == start)
        {
            throw new InvalidDataException($"unexpected '{(char)text[position]}' at byte {position}");
        }

        return text.AsSpan(start, position - start);
    }

    private static bool IsDelimiter(byte value) => value is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)','
        or (byte)':' or (byte)'{' or (byte)'}' or (byte)'"' or (byte)';';

    /// <summary>Skips blanks, commas and comments; returns the next byte, or -1 at the end.</summary>
    private int SkipSpace()
    {
        while (position < text.Length)
        {
            var value = text[position];
            if (value == (byte)';')
            {
                var end = Array.IndexOf(text, (byte)'\n', position);
                position = end < 0 ? text.Length : end;
            }
            else if (value is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)',')
            {
                position++;
            }
            else
            {
                return value;
            }
        }

        return -1;
    }
}
