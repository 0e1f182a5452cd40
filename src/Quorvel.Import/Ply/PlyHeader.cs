/*
 * Turns the start of a PLY file into its encoding, its elements in file order and the offset at
 * which the numbers begin. Parse first has FindEnd locate the closing line, then decodes only the
 * text before it and takes it line by line. Order matters there: a property joins the element
 * declared last before it. A line that cannot be read raises a ModelImportException, so an
 * instance exists only once the whole header has parsed. PlyCursor.For then picks its reader by
 * Encoding and starts it at BodyOffset.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Import.Ply;

/// <summary>The text header of a PLY file: its encoding and its elements, up to and including "end_header".</summary>
internal sealed class PlyHeader
{
    /// <summary>Real headers are a few hundred bytes; a longer one is not a PLY header worth reading.</summary>
    private const int MaxHeaderBytes = 1 << 20;

    private PlyHeader(PlyEncoding encoding, List<PlyElement> elements, int bodyOffset, string? textureFile)
    {
        Encoding = encoding;
        Elements = elements;
        BodyOffset = bodyOffset;
        TextureFile = textureFile;
    }

    public PlyEncoding Encoding { get; }

    public IReadOnlyList<PlyElement> Elements { get; }

    /// <summary>Where the body starts: right after the line break that ends "end_header".</summary>
    public int BodyOffset { get; }

    /// <summary>The image a "comment TextureFile NAME" line names, as scan tools write it; null when none does.</summary>
    public string? TextureFile { get; }

    public static PlyHeader Parse(ReadOnlySpan<byte> data)
    {
        var end = FindEnd(data);
        var lines = System.Text.Encoding.ASCII.GetString(data[..end.Text]).Split('\n');
        // Splitting at \n leaves the \r of a Windows line break in place, so it is trimmed here;
        // in the lines below it counts as a separator.
        if (lines[0].TrimEnd('\r') != "ply")
        {
            throw Corrupt("it does not start with \"ply\"");
        }

        PlyEncoding? encoding = null;
        string? textureFile = null;
        var elements = new List<PlyElement>();
        foreach (var line in lines.Skip(1))
        {
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            // Must run before comments are skipped. The words only test the line's shape: taken
            // from them, the name "my scan.png" would end at "my". If several lines match, the
            // last one wins.
            if (words is ["comment", "TextureFile", _, ..])
            {
                // The name may hold spaces: everything after the keyword is it.
                textureFile = line[(line.IndexOf("TextureFile", StringComparison.Ordinal) + "TextureFile".Length)..].Trim();
            }

            if (words.Length == 0 || words[0] is "comment" or "obj_info")
            {
                continue;
            }

            switch (words[0])
            {
                case "format":
                    encoding = ParseFormat(words);
                    break;
                case "element":
                    elements.Add(ParseElement(words));
                    break;
                // Without this case, elements[^1] below would fail on an empty list with an index
                // error that says nothing about the cause.
                case "property" when elements.Count == 0:
                    throw Corrupt("a property comes before any element");
                case "property":
                    elements[^1].Properties.Add(ParseProperty(words));
                    break;
                default:
                    throw Corrupt($"its header line \"{Shorten(line)}\" is not understood");
            }
        }

        return new PlyHeader(encoding ?? throw Corrupt("its header names no format"), elements, end.Body, textureFile);
    }

    /// <summary>The length of the header's text before "end_header", and where the body begins.</summary>
    private static (int Text, int Body) FindEnd(ReadOnlySpan<byte> data)
    {
        // Limits the search, so a large file without the closing line is not scanned to its end.
        var window = data[..Math.Min(data.Length, MaxHeaderBytes)];
        var at = 0;
        while (true)
        {
            var found = window[at..].IndexOf("end_header"u8);
            if (found < 0)
            {
                throw Corrupt("its header has no \"end_header\" line");
            }

            var start = at + found;
            var after = start + "end_header".Length;
            // The keyword may also turn up inside a comment; a hit that does not begin its line is
            // passed over and the search goes on behind it.
            var lineStart = start == 0 || window[start - 1] == (byte)'\n';
            var rest = window[after..];
            // \r\n is tested first, or the body would start one byte early, on the \n. With the
            // keyword at 100 and \r\n after it, the text is 100 bytes long and the body starts at
            // 112.
            var breakLength = rest.StartsWith("\r\n"u8) ? 2 : rest.StartsWith("\n"u8) || rest.StartsWith("\r"u8) ? 1 : -1;
            if (lineStart && breakLength > 0)
            {
                return (start, after + breakLength);
            }

            at = after;
        }
    }

    /// <summary>
    /// An unknown encoding name counts as unsupported, not corrupt. The version after the name is
    /// not looked at.
    /// </summary>
    private static PlyEncoding ParseFormat(string[] words) => words.Length < 2 ? throw Corrupt("its format line is incomplete") : words[1] switch
    {
        "ascii" => PlyEncoding.Ascii,
        "binary_little_endian" => PlyEncoding.BinaryLittleEndian,
        "binary_big_endian" => PlyEncoding.BinaryBigEndian,
        var other => throw new ModelImportException(ImportFailureKind.UnsupportedFormat, $"The PLY format \"{Shorten(other)}\" is not supported."),
    };

    private static PlyElement ParseElement(string[] words)
    {
        // NumberStyles.None accepts digits only, so "-5" is refused here and a count is never
        // negative.
        if (words.Length < 3 || !long.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            throw Corrupt($"its element line \"{Shorten(string.Join(' ', words))}\" has no count");
        }

        return new PlyElement(words[1], count);
    }

    private static PlyProperty ParseProperty(string[] words)
    {
        // In "property list uchar int vertex_indices" the length's type comes first, then the
        // items' type, then the name.
        if (words.Length >= 5 && words[1] == "list")
        {
            var countType = Type(words[2]);
            return PlyScalarTypes.IsInteger(countType)
                ? new PlyProperty(words[4], Type(words[3]), countType)
                : throw Corrupt($"the list \"{Shorten(words[4])}\" has a length that is not a whole number");
        }

        // Excluding "list" keeps a cut-off line such as "property list uchar" from passing as a
        // plain property named "uchar".
        return words.Length >= 3 && words[1] != "list"
            ? new PlyProperty(words[2], Type(words[1]), null)
            : throw Corrupt($"its property line \"{Shorten(string.Join(' ', words))}\" is incomplete");
    }

    private static PlyScalarType Type(string name) =>
        PlyScalarTypes.FromName(name) ?? throw Corrupt($"its header names the unknown number type \"{Shorten(name)}\"");

    /// <summary>
    /// Text from the file ends up in messages for the user, so it is cut to 40 characters and
    /// control characters become question marks.
    /// </summary>
    private static string Shorten(string text)
    {
        var printable = new StringBuilder();
        foreach (var c in text.Take(40))
        {
            printable.Append(char.IsControl(c) ? '?' : c);
        }

        return printable.ToString();
    }

    private static ModelImportException Corrupt(string reason) => new(ImportFailureKind.Corrupt, $"The PLY file is corrupt: {reason}.");
}
