/*
 * Runs PrivateCopy.Make on real files in a temporary folder and compares the target with the
 * source. A finished copy must match byte for byte and be readable and writable by its owner
 * alone; one that passes the limit must fail with the Limit kind and leave no target.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>Copies of regular files, which the kernel makes page to page.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateCopyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Covers an empty file, one smaller than a memory page, and one of 20,971,643 bytes that ends
    /// partway through a page.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(123)]
    [InlineData((20 << 20) + 123)]
    public void TheCopyHoldsTheSourcesBytesExactly(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run.
        new Random(5).NextBytes(bytes);
        var source = folder.File("model.stl");
        File.WriteAllBytes(source, bytes);
        var target = folder.File("private/model.stl");

        PrivateCopy.Make(source, target, 200, CancellationToken.None);

        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
    }

    [Fact]
    public void ARegularFileOverTheLimitStopsTheCopyAMegabyteInAndLeavesNothing()
    {
        var source = folder.File("big.stl");
        File.WriteAllBytes(source, new byte[3 << 20]);
        var target = folder.File("private/big.stl");

        var error = Assert.Throws<LoadFailure>(() => PrivateCopy.Make(source, target, 1, CancellationToken.None));

        Assert.Equal((LoadFailureKind.Limit, InvokeFileBrowser.TooLargeMessage(2)), (error.Kind, error.Message));
        Assert.False(File.Exists(target));
    }
}
