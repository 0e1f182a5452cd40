/*
 * Checks how import failures cross from the library to the app. KindOf is tested as a plain
 * mapping, first pair by pair and then for clashes over the whole enum. Load and LoadArchive are
 * then given input that cannot be imported, and must throw the app's LoadFailure with the matching
 * kind.
 */
using System.IO.Compression;
using Quorvel.Import;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class ViewerImporterTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ViewerImporter importer = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(ImportFailureKind.Limit, LoadFailureKind.Limit)]
    [InlineData(ImportFailureKind.Unreadable, LoadFailureKind.Unreadable)]
    [InlineData(ImportFailureKind.Corrupt, LoadFailureKind.Corrupt)]
    [InlineData(ImportFailureKind.UnsupportedFormat, LoadFailureKind.UnsupportedFormat)]
    [InlineData(ImportFailureKind.NoGeometry, LoadFailureKind.NoGeometry)]
    public void EachOfTheLibrarysKindsBecomesTheAppsKindOfTheSameMeaning(ImportFailureKind library, LoadFailureKind app)
    {
        Assert.Equal(app, ViewerImporter.KindOf(library));
    }

    [Fact]
    public void NoTwoOfTheLibrarysKindsBecomeTheSameKindOfTheApp()
    {
        // Runs over the enum's values as they are at run time, so a kind added to the library is
        // covered here even before it has a row in the theory above.
        var kinds = Enum.GetValues<ImportFailureKind>().Select(ViewerImporter.KindOf).ToArray();

        Assert.Equal(kinds.Length, kinds.Distinct().Count());
    }

    [Theory]
    [InlineData("missing.obj", null, LoadFailureKind.Unreadable)]
    [InlineData("old.gltf", """{ "asset": { "version": "1.0" }, "scenes": [] }""", LoadFailureKind.UnsupportedFormat)]
    [InlineData("points.obj", "v 0 0 0\nv 1 0 0\n", LoadFailureKind.NoGeometry)]
    public void AFailedImportLeavesAsTheAppsFailureWithTheLibrarysWordsAndException(string name, string? content, LoadFailureKind kind)
    {
        // Null content means only the path is made and no file is written, which gives the
        // missing-file case.
        var path = content is null ? folder.File(name) : folder.Write(name, content);

        var failure = Assert.Throws<LoadFailure>(() => importer.Load(path));

        Assert.Equal(kind, failure.Kind);
        // The library's exception must stay attached as the cause, with its message repeated
        // unchanged on the outer failure.
        var cause = Assert.IsType<ModelImportException>(failure.InnerException);
        Assert.Equal(cause.Message, failure.Message);
    }

    [Fact]
    public void AFailedArchiveLeavesAsTheAppsFailureToo()
    {
        var zip = folder.File("notes.zip");
        // The inner using ends the entry before the archive closes, and the archive is closed
        // before LoadArchive opens it. A zip's directory is written on closing, so reading earlier
        // would find an incomplete file.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            using var entry = new StreamWriter(archive.CreateEntry("readme.txt").Open());
            entry.Write("no model here");
        }

        var failure = Assert.Throws<LoadFailure>(() => importer.LoadArchive(zip, folder.File("unpacked")));

        Assert.Equal(LoadFailureKind.UnsupportedFormat, failure.Kind);
        Assert.Contains("holds no model", failure.Message);
    }
}
