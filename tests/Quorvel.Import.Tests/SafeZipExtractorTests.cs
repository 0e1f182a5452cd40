/*
 * Checks that zip extraction refuses hostile archives and that the byte-limited copy stops in
 * time. Tests that touch the disk build an archive in a TempFolder, run SafeZipExtractor.Extract
 * on it, then look at the returned files or at the ModelImportException message and what is left
 * on disk. The two LimitedCopy tests work on memory streams instead, so the running byte count can
 * be checked without an archive. Messages are matched by short fragments, so rewording an error
 * can break a test here.
 */
using System.Text;
using Quorvel.Import.Archive;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class SafeZipExtractorTests
{
    private static readonly byte[] Text = Encoding.ASCII.GetBytes("content");

    /// <summary>
    /// The cases cover parent steps with either slash, a parent step hidden behind a real-looking
    /// folder, a rooted path, and drive names with and without a slash after the colon.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("inner/../../escaped.txt")]
    [InlineData("inner\\..\\..\\escaped.txt")]
    [InlineData("/tmp/escaped.txt")]
    [InlineData("C:/escaped.txt")]
    [InlineData("C:escaped.txt")]
    public void UnsafeNamesRefuseTheArchiveAndWriteNothingOutside(string name)
    {
        using var folder = new TempFolder();
        var zip = folder.File("hostile.zip");
        ZipFixtures.Write(zip, ("fine.txt", Text), (name, Text));
        // Two levels deep on purpose: "../escaped.txt" would land in out/, still within the temp
        // folder, where the checks below can see it.
        var target = folder.File("out/inner");

        var error = Assert.Throws<ModelImportException>(() => SafeZipExtractor.Extract(zip, target, ImportOptions.Default));

        Assert.Contains("refused", error.Message);
        Assert.False(File.Exists(folder.File("escaped.txt")));
        Assert.False(File.Exists(folder.File("out/escaped.txt")));
        Assert.False(File.Exists("/tmp/escaped.txt"));
        // Only the top level is listed, so this proves nothing appeared beside the archive. It
        // also needs "out" to exist, even though the archive was refused.
        Assert.Equal(["hostile.zip", "out"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The top four bits of a Unix mode give the file type: 0xA is a link, 0x2 a character device,
    /// 0x1 a pipe. The remaining bits are permissions and play no part in the case.
    /// </summary>
    [Theory]
    [InlineData(0xA1FF)] // symbolic link
    [InlineData(0x21B6)] // character device
    [InlineData(0x11B6)] // named pipe
    public void LinksAndDevicesAreRefused(int unixMode)
    {
        using var folder = new TempFolder();
        var zip = folder.File("links.zip");
        // A zip stores a symbolic link as an entry whose content is the link's target path.
        ZipFixtures.Write(zip, [("link", Encoding.ASCII.GetBytes("/etc/passwd"), unixMode)]);

        var error = Assert.Throws<ModelImportException>(() => SafeZipExtractor.Extract(zip, folder.File("out"), ImportOptions.Default));

        Assert.Contains("link or a device", error.Message);
    }

    [Fact]
    public void JunkAndFoldersAreSkippedAndFilesKeepArchiveOrder()
    {
        using var folder = new TempFolder();
        var zip = folder.File("junk.zip");
        // Modes 0x41ED and 0x81A4 mark a folder and a regular file, while 0 carries no Unix type
        // at all and must still be accepted, as a.png shows.
        ZipFixtures.Write(zip, [
            ("model/", [], 0x41ED),
            ("model/b.obj", Text, 0x81A4),
            ("__MACOSX/model/._b.obj", Text, 0),
            ("model/._b.obj", Text, 0),
            (".DS_Store", Text, 0),
            ("model/a.png", Text, 0),
        ]);

        var files = SafeZipExtractor.Extract(zip, folder.File("out"), ImportOptions.Default);

        // b.obj before a.png is archive order; sorting the names would swap them and fail here.
        Assert.Equal(["model/b.obj", "model/a.png"], files.Select(file => file.EntryName));
        Assert.All(files, file => Assert.True(File.Exists(file.FullPath)));
        Assert.False(Directory.Exists(folder.File("out/__MACOSX")));
        Assert.False(File.Exists(folder.File("out/.DS_Store")));
    }

    [Fact]
    public void EntryLyingAboutItsSizeNeverWritesPastWhatWasChecked()
    {
        using var folder = new TempFolder();
        var zip = folder.File("bomb.zip");
        ZipFixtures.Write(zip, ("zeros.bin", new byte[4 << 20]));
        // After this the archive claims 100 bytes for 4,194,304 real ones, so the claim passes the
        // 1,048,576-byte limit and only the copying itself can hold the output down.
        ZipFixtures.LieAboutSizes(zip, declaredSize: 100);
        var options = new ImportOptions { MaxArchiveBytes = 1 << 20 };

        // The checked, declared size bounds the output: 4 MB of zeros cannot come out of it.
        var file = Assert.Single(SafeZipExtractor.Extract(zip, folder.File("out"), options));

        Assert.Equal(100, new FileInfo(file.FullPath).Length);
    }

    [Fact]
    public void BytesAreCountedAsTheyArriveAndStopAtTheLimit()
    {
        // A source that delivers far more than anything declared, as a lying entry would.
        using var source = new MemoryStream(new byte[3 << 20]);
        using var target = new MemoryStream();

        // The 1000 bytes already written count towards the limit, which leaves room for at most
        // 1,047,576 of the 3,145,728 offered.
        var error = Assert.Throws<ModelImportException>(() => LimitedCopy.Copy(source, target, writtenBefore: 1000, limit: 1 << 20, CancellationToken.None));

        Assert.Contains("too large", error.Message);
        Assert.True(target.Length + 1000 <= 1 << 20, $"{target.Length} bytes were written");
        // Some output must exist, which shows that the limit is applied while copying and not by
        // asking the source for its length first.
        Assert.True(target.Length > 0);
    }

    [Fact]
    public void CopyWithinTheLimitReturnsTheRunningTotal()
    {
        using var source = new MemoryStream(new byte[5000]);
        using var target = new MemoryStream();

        // 1000 + 5000 lands exactly on the limit, so the limit is inclusive: only going past it is
        // an error.
        Assert.Equal(6000, LimitedCopy.Copy(source, target, writtenBefore: 1000, limit: 6000, CancellationToken.None));
        Assert.Equal(5000, target.Length);
    }

    [Fact]
    public void HonestSizesOverTheLimitAreRefusedBeforeExtracting()
    {
        using var folder = new TempFolder();
        var zip = folder.File("big.zip");
        // Each file fits under 1000 alone; it is the sum of 1200 that must be refused.
        ZipFixtures.Write(zip, ("a.bin", new byte[600]), ("b.bin", new byte[600]));

        var error = Assert.Throws<ModelImportException>(() => SafeZipExtractor.Extract(zip, folder.File("out"), new ImportOptions { MaxArchiveBytes = 1000 }));

        Assert.Contains("too large", error.Message);
        // GetFiles throws when the folder is missing, so the extractor has to create the target
        // folder before it refuses the sizes.
        Assert.Empty(Directory.GetFiles(folder.File("out")));
    }

    [Fact]
    public void TooManyEntriesAreRefused()
    {
        using var folder = new TempFolder();
        var zip = folder.File("many.zip");
        // Eleven entries against a limit of ten, the smallest excess there is.
        ZipFixtures.Write(zip, [.. Enumerable.Range(0, 11).Select(i => ($"f{i}.txt", Text))]);

        var error = Assert.Throws<ModelImportException>(() => SafeZipExtractor.Extract(zip, folder.File("out"), new ImportOptions { MaxArchiveEntries = 10 }));

        Assert.Contains("too many", error.Message);
    }

    [Fact]
    public void NotAZipFailsCleanly()
    {
        using var folder = new TempFolder();
        var zip = folder.Write("fake.zip", "this is no archive");

        var error = Assert.Throws<ModelImportException>(() => SafeZipExtractor.Extract(zip, folder.File("out"), ImportOptions.Default));

        Assert.Contains("corrupt", error.Message);
    }
}
