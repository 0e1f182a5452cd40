/*
 * Compares a block of random bytes on disk with a second file that is equal, changed at one chosen
 * place, shortened or absent. Each case label picks both the change to the bytes and the way the
 * second path is made.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class SameFileTests : IDisposable
{
    // Over three blocks, so the compared blocks run side by side and the last one is short.
    private static readonly byte[] Content = Fixtures.RandomBytes((3 << 20) + 12_345, 3);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, bool> Cases => new()
    {
        { "a copy", true },
        { "the same path", true },
        { "the first byte changed", false },
        { "a byte in the middle block changed", false },
        { "the last byte changed", false },
        { "one byte shorter", false },
        { "a missing file", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TwoFilesAreTheSameOnlyWhenEveryByteIs(string other, bool same)
    {
        // The shared content is cloned before any change, since the static array serves all the
        // cases.
        var first = folder.Write("first.bin", Content);
        var changed = (byte[])Content.Clone();
        switch (other)
        {
            case "the first byte changed":
                changed[0] ^= 1;
                break;
            case "a byte in the middle block changed":
                // Blocks are 1 << 20 bytes, so this offset is byte 77 of the second one, away from
                // both ends of the file.
                changed[(1 << 20) + 77] ^= 1;
                break;
            case "the last byte changed":
                // The last byte falls in the short final block of 12,345 bytes.
                changed[^1] ^= 1;
                break;
            case "one byte shorter":
                changed = changed[..^1];
                break;
        }

        // A plain copy matches no case in the switch above, so its bytes are written unchanged by
        // the default arm.
        var second = other switch
        {
            "the same path" => first,
            "a missing file" => folder.File("missing.bin"),
            _ => folder.Write("second.bin", changed),
        };

        Assert.Equal(same, SameFile.Bytes(first, second));
    }
}
