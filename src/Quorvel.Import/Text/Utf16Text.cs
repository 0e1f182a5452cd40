using System.Text;

namespace Quorvel.Import.Text;

/// <summary>
/// Text files saved as UTF-16 (some Windows editors do, with a byte-order mark) turned into UTF-8, which the
/// byte-level parsers read; every other file is returned as it is.
/// </summary>
internal static class Utf16Text
{
    public static byte[] AsUtf8(byte[] data)
    {
        Encoding? encoding = data switch
        {
            [0xFE, 0xFF, ..] => Encoding.BigEndianUnicode,
            [0xFF, 0xFE, ..] => Encoding.Unicode,
            _ => null,
        };
        return encoding is null ? data : Encoding.UTF8.GetBytes(encoding.GetString(data, 2, (data.Length - 2) & ~1));
    }
}
