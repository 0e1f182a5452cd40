/*
 * Checks the file size limit at its exact edge, both in the size calculation and in the full
 * choice of a file. The size is cut to whole megabytes before it is compared, so files somewhat
 * above 200 MB still pass.
 */
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

public sealed class FileSizeLimitTests : IDisposable
{
    private const long Mb = 1L << 20;

    private readonly LoadingScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// In this range neighbouring floats are 16 apart. 201 MB less 9 bytes rounds down to the float
    /// below and reads as 200; less 8 bytes is a tie that rounds up to 201 MB exactly.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(200 * Mb + 5, 200)]
    [InlineData(200 * Mb + (Mb / 2), 200)]
    [InlineData(201 * Mb - 9, 200)]
    [InlineData(201 * Mb - 8, 201)]
    [InlineData(201 * Mb - 1, 201)]
    [InlineData(201 * Mb, 201)]
    public void SizeInMbIsTruncatedFromSinglePrecisionProducts(long bytes, int mb)
    {
        // Near 201 MB a float holds every 16th byte count, so one byte short of 201 MB already reads as 201.
        Assert.Equal(mb, InvokeFileBrowser.FileSizeInMb(bytes));
    }

    [Theory]
    [InlineData(200 * Mb + 5)]
    [InlineData(201 * Mb - 9)]
    public void AFileThatTruncatesTo200MbIsCopiedAndLoaded(long length)
    {
        // A sparse file has the full length without that much data being written.
        var path = scene.SparseSourceFile("big.stl", length);
        scene.Choose(path);

        Assert.DoesNotContain(scene.Harness.Log.RecentLines(), l => l.Contains("too large", StringComparison.Ordinal));
        var request = Assert.Single(scene.Fake.Requests);
        Assert.Equal(scene.DataFolder + "/big.stl", request.Path);
        Assert.Equal(length, new FileInfo(request.Path).Length);
        Assert.True(scene.Logged("File Size: 200 MB"));
    }

    [Theory]
    [InlineData(201 * Mb)]
    [InlineData(201 * Mb - 1)]
    public void AFileThatReadsAs201MbIsRefusedWithoutACopy(long length)
    {
        var path = scene.SparseSourceFile("big.stl", length);
        scene.Choose(path);

        Assert.Equal("Error", scene.DialogTitle);
        Assert.Equal("File is too large(201 Mb), file should be less than 200 Mb", scene.DialogText);
        // No request and no copy show that the refusal comes before the file is taken over.
        Assert.Empty(scene.Fake.Requests);
        Assert.False(File.Exists(Path.Combine(scene.DataFolder, "big.stl")));
        Assert.False(scene.LoadingScreenOn);
        Assert.True(scene.LoadButtonsOn);
        Assert.True(scene.Loader.loadButton!.GameObject.ActiveSelf);
        Assert.Null(scene.PlacedRoot);
    }
}
