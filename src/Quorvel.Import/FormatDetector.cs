using System.Buffers.Binary;
using System.Text;

namespace Quorvel.Import;

/// <summary>
/// Tells a model's format from its first bytes, and only falls back to the extension when the
/// content does not say: files are often misnamed (a GLB saved as .gltf, an STL as .bin).
/// </summary>
internal static class FormatDetector
{
    /// <summary>Enough to see an ASCII FBX header comment block or the first OBJ statements.</summary>
    public const int SniffLength = 4096;

    private static readonly string[] ObjStatements = ["v", "vt", "vn", "f", "o", "g", "s", "usemtl", "mtllib", "l", "p"];

    public static ModelFormat Detect(string path)
    {
        byte[] head;
        long length;
        using (var stream = File.OpenRead(path))
        {
            length = stream.Length;
            head = new byte[(int)Math.Min(SniffLength, length)];
            stream.ReadExactly(head);
        }

        return Detect(head, length, Path.GetExtension(path));
    }

    public static ModelFormat Detect(ReadOnlySpan<byte> head, long length, string extension)
    {
        if (head.StartsWith("glTF"u8))
        {
            return ModelFormat.Glb;
        }

        if (head.StartsWith("ply\n"u8) || head.StartsWith("ply\r\n"u8))
        {
            return ModelFormat.Ply;
        }

        if (head.StartsWith("Kaydara FBX Binary"u8))
        {
            return ModelFormat.Fbx;
        }

        // Checked before the "solid" test: many binary exporters start their 80-byte header with "solid".
        if (IsBinaryStlSize(head, length))
        {
            return ModelFormat.BinaryStl;
        }

        var text = SkipBomAndWhitespace(head);
        if (StartsWithWord(text, "solid"u8))
        {
            // Text never holds NUL bytes; a "solid" header followed by binary data is a binary STL
            // whose size is off, which the binary reader reports properly.
            return head.Contains((byte)0) ? ModelFormat.BinaryStl : ModelFormat.AsciiStl;
        }

        if (text.StartsWith("{"u8))
        {
            return ModelFormat.Gltf;
        }

        if (text.StartsWith("; FBX"u8) || head.IndexOf("FBXHeaderExtension"u8) >= 0)
        {
            return ModelFormat.Fbx;
        }

        return FileFormats.ByExtension(extension)?.Format ?? (LooksLikeObj(text) ? ModelFormat.Obj : ModelFormat.Unknown);
    }

    public static bool IsBinaryStlSize(ReadOnlySpan<byte> head, long length)
    {
        if (head.Length < 84 || length < 84)
        {
            return false;
        }

        var triangles = BinaryPrimitives.ReadUInt32LittleEndian(head[80..]);
        return 84 + (50L * triangles) == length;
    }

    private static ReadOnlySpan<byte> SkipBomAndWhitespace(ReadOnlySpan<byte> text)
    {
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }

        return text.TrimStart(" \t\r\n"u8);
    }

    private static bool StartsWithWord(ReadOnlySpan<byte> text, ReadOnlySpan<byte> word) =>
        text.StartsWith(word) && (text.Length == word.Length || text[word.Length] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n');

    /// <summary>True when the first statement that is not a comment is an OBJ keyword.</summary>
    private static bool LooksLikeObj(ReadOnlySpan<byte> text)
    {
        while (!text.IsEmpty)
        {
            var end = text.IndexOf((byte)'\n');
            var line = (end < 0 ? text : text[..end]).Trim(" \t\r"u8);
            text = end < 0 ? [] : text[(end + 1)..];
            if (line.IsEmpty || line[0] == (byte)'#')
            {
                continue;
            }

            var space = line.IndexOfAny((byte)' ', (byte)'\t');
            var keyword = Encoding.ASCII.GetString(space < 0 ? line : line[..space]);
            return space > 0 && ObjStatements.Contains(keyword);
        }

        return false;
    }
}
