using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Tells FBX files older than 7.0 apart before any reader starts: neither reader handles them, and the native one
/// refuses them with a message about product years that means nothing to the user, so the refusal names the version.
/// </summary>
internal static partial class FbxVersionCheck
{
    private const int OldestSupported = 7000;
    private const int HeaderBytes = 4096;
    private static readonly byte[] BinaryMagic = Encoding.ASCII.GetBytes("Kaydara FBX Binary  \0");

    public static bool Accepted(string path) => Version(path) is not (> 0 and < OldestSupported);

    public static ModelImportException Refusal(string path)
    {
        var version = Version(path) ?? 0;
        var name = string.Create(CultureInfo.InvariantCulture, $"{version / 1000}.{version % 1000 / 100}");
        return new ModelImportException(ImportFailureKind.UnsupportedFormat, $"FBX {name} files are not supported");
    }

    /// <summary>The version number the header declares (7500 for 7.5), or null when the header says none.</summary>
    public static int? Version(string path)
    {
        var header = new byte[HeaderBytes];
        int length;
        using (var stream = File.OpenRead(path))
        {
            length = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }

        var bytes = header.AsSpan(0, length);
        if (bytes.StartsWith(BinaryMagic))
        {
            // The magic is followed by two fixed bytes and the version as a little-endian 32-bit number.
            var at = BinaryMagic.Length + 2;
            return bytes.Length >= at + 4 ? (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]) : null;
        }

        var match = AsciiVersion().Match(Encoding.ASCII.GetString(bytes));
        return match.Success && int.TryParse(match.Groups[1].ValueSpan, CultureInfo.InvariantCulture, out var version) ? version : null;
    }

    [GeneratedRegex(@"FBXVersion:\s*(\d{1,6})")]
    private static partial Regex AsciiVersion();
}
