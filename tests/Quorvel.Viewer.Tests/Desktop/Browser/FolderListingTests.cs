/*
 * Checks the parts that turn a folder on disk into the rows of the browser: the extension filter,
 * the listing, the natural name order and the shown text for names and sizes. Files creates
 * entries in a fresh temporary folder, and Names reads them back through FolderListing.Read, so
 * the order in the expected arrays counts. The filter, comparer and text tests touch no files.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Desktop.Browser;

public sealed class FolderListingTests : IDisposable
{
    private static readonly FileFilter Models = new("3D File", ".obj", ".fbx", ".stl", ".glb", ".gltf", ".zip");

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A trailing slash makes a folder, and any other name becomes a file of one byte. Folders are
    /// not created for files, so a nested file needs its folder listed first.
    /// </summary>
    private void Files(params string[] names)
    {
        foreach (var name in names)
        {
            if (name.EndsWith('/'))
            {
                Directory.CreateDirectory(Path.Combine(temp.Path, name));
            }
            else
            {
                File.WriteAllBytes(Path.Combine(temp.Path, name), [1]);
            }
        }
    }

    private string[] Names(bool showHidden = false) => FolderListing.Read(temp.Path, Models, showHidden).Entries.Select(e => e.Name).ToArray();

    /// <summary>
    /// The digits put part10 after Part2, and case does not matter for order or filter. Of the
    /// others, notes.txt and archive.tar.gz drop out because only the last extension counts.
    /// </summary>
    [Fact]
    public void FoldersComeFirstThenFilesThatPassTheFilterInNaturalOrderIgnoringCase()
    {
        Files("part10.obj", "Part2.OBJ", "part1.obj", "zeta/", "Alpha/", "notes.txt", "Duck.GLB", "model.ZIP", "archive.tar.gz", "scene.final.zip");
        Assert.Equal(["Alpha", "zeta", "Duck.GLB", "model.ZIP", "part1.obj", "Part2.OBJ", "part10.obj", "scene.final.zip"], Names());
    }

    [Fact]
    public void DotEntriesAreHiddenUnlessAskedFor()
    {
        Files(".hidden.obj", ".config/", "shown.obj");
        Assert.Equal(["shown.obj"], Names());
        Assert.Equal([".config", ".hidden.obj", "shown.obj"], Names(showHidden: true));
    }

    /// <summary>
    /// "obj" has no dot and "model." has nothing after it, so both fail, while ".stl" passes
    /// because its only dot is also its last.
    /// </summary>
    [Theory]
    [InlineData("Duck.GLB", true)]
    [InlineData("model.ZIP", true)]
    [InlineData("a.b.Gltf", true)]
    [InlineData("obj", false)]
    [InlineData("model.obj.txt", false)]
    [InlineData("model.", false)]
    [InlineData(".stl", true)]
    public void TheFilterComparesTheTextAfterTheLastDotIgnoringCase(string name, bool listed) =>
        Assert.Equal(listed, Models.Matches(name));

    /// <summary>
    /// An unreadable folder is reported through Problem and not by an exception, so callers must
    /// look there to tell it from an empty one.
    /// </summary>
    [Fact]
    public void AFolderThatCannotBeReadGivesANoteAndNoEntries()
    {
        var missing = FolderListing.Read(Path.Combine(temp.Path, "gone"), Models, false);
        Assert.Empty(missing.Entries);
        Assert.NotNull(missing.Problem);
    }

    [Fact]
    public void ALinkLoopAndADanglingLinkAreListedWithoutFollowingThemFurther()
    {
        Files("inner/");
        // This link points back to the folder above, so a listing that descended into links would
        // go round for ever. It must appear as one folder entry.
        File.CreateSymbolicLink(Path.Combine(temp.Path, "inner", "loop"), temp.Path);
        File.CreateSymbolicLink(Path.Combine(temp.Path, "dangling.obj"), Path.Combine(temp.Path, "nowhere.obj"));
        var inner = FolderListing.Read(Path.Combine(temp.Path, "inner"), Models, false);
        var entry = Assert.Single(inner.Entries);
        Assert.True(entry.IsFolder);
        // The link's target does not exist, yet the link's own name passes the filter and has to
        // be listed.
        Assert.Contains("dangling.obj", Names());
    }

    [Fact]
    public void NamesWithSpacesQuotesNewlinesAndFullLengthAreListed()
    {
        // 251 letters and the 4 of ".obj" make 255, the longest name that common Linux file
        // systems take.
        var long255 = new string('x', 251) + ".obj";
        Files("with space.obj", "quote\"d'.obj", "new\nline.obj", long255);
        var names = Names();
        Assert.Equal(4, names.Length);
        Assert.Contains(long255, names);
        Assert.Equal("new?line.obj", EntryText.Name("new\nline.obj"));
    }

    /// <summary>
    /// 2 comes before 10 because digit runs compare by value. Runs of equal value still need an
    /// order, so "a007" comes before "a7", and "File2" before "file2". The long runs do not fit a
    /// 64-bit signed integer, so the comparer cannot simply parse them into one.
    /// </summary>
    [Theory]
    [InlineData("file2", "file10", -1)]
    [InlineData("File2", "file2", -1)]
    [InlineData("a007", "a7", -1)]
    [InlineData("abc", "ABD", -1)]
    [InlineData("x99999999999999999999", "x100000000000000000000", -1)]
    [InlineData("same", "same", 0)]
    public void NaturalOrderReadsDigitRunsAsNumbers(string a, string b, int sign)
    {
        Assert.Equal(sign, Math.Sign(NaturalNameComparer.Instance.Compare(a, b)));
        // The swapped call must give the opposite sign, since sorting relies on both directions
        // agreeing.
        Assert.Equal(-sign, Math.Sign(NaturalNameComparer.Instance.Compare(b, a)));
    }

    /// <summary>
    /// Kilobytes round up, so 1025 bytes read as 2 KB and 1048575 still as 1024 KB. Megabytes start
    /// at exactly 1024 * 1024, and 209715200 divided by that gives 200.0.
    /// </summary>
    [Theory]
    [InlineData(0, "0 KB")]
    [InlineData(1, "1 KB")]
    [InlineData(1024, "1 KB")]
    [InlineData(1025, "2 KB")]
    [InlineData(1048575, "1024 KB")]
    [InlineData(1048576, "1.0 MB")]
    [InlineData(209715200, "200.0 MB")]
    public void SizesReadInKilobytesThenMegabytes(long bytes, string text) => Assert.Equal(text, EntryText.Size(bytes));
}
