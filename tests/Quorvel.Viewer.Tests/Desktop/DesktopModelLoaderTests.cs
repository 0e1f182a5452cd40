/*
 * Drives the desktop model loader with real files in a temporary folder and checks what its
 * callbacks report, in which order and on which thread. Loads work in the background and their
 * reports arrive while the world is stepped, so a test starts a load and then calls PumpUntil
 * until a callback has filled loaded, failed or begun. Several tests first begin an import ahead
 * of the load, put a copy of the source at the path promised to it, and read from the log whether
 * the load took that import. The callbacks share these fields, so a test that waits twice on the
 * same one must reset it in between.
 */
using System.Diagnostics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class DesktopModelLoaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-loader-").FullName;
    private readonly World world = new(new Log { WriteToConsole = false });
    private readonly DesktopModelLoader loader;
    private readonly List<string> reports = [];
    private readonly List<float> progress = [];
    /// <summary>
    /// A set, so comparing it with the test's own thread id alone proves that no report came from
    /// another thread.
    /// </summary>
    private readonly HashSet<int> reportThreads = [];
    private ModelLoadContext? loaded;
    private ModelLoadError? failed;
    /// <summary>
    /// Null until the picker has reported, which keeps "not closed yet" apart from "closed without
    /// a file".
    /// </summary>
    private bool? begun;

    public DesktopModelLoaderTests()
    {
        DataFolder = Path.Combine(folder, "data");
        // The picker holds the test itself and reads Picked when it is asked, so a test can set
        // the answer after construction.
        loader = new DesktopModelLoader(world, DataFolder, new ScriptedPicker(this));
    }

    private string DataFolder { get; }

    private string UnpackRoot => Path.Combine(DataFolder, UnpackFolders.FolderName);

    /// <summary>What the scripted picker returns: a path, or null for a closed picker.</summary>
    private string? Picked { get; set; }

    public void Dispose()
    {
        // The loader goes before the folder because its unpacked archives lie inside it. One test
        // has disposed the loader already, so a second Dispose must do no harm.
        loader.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Reports are kept as short strings in one list, so a test can compare their kind and order at
    /// once. Progress is kept apart, since its number of steps is not fixed. The loaded field is
    /// set by OnMaterialsLoad, the later of the two success reports, so waiting on it waits for
    /// both.
    /// </summary>
    private ModelLoadCallbacks Callbacks() => new()
    {
        OnLoad = c => Report("load " + Path.GetFileName(c.FilePath)),
        OnMaterialsLoad = c =>
        {
            Report("materials " + Path.GetFileName(c.FilePath));
            loaded = c;
        },
        OnProgress = (_, p) =>
        {
            // Progress does not go through Report, so its thread has to be noted here.
            reportThreads.Add(Environment.CurrentManagedThreadId);
            progress.Add(p);
        },
        OnError = e =>
        {
            Report("error " + Path.GetFileName(e.Context.FilePath));
            failed = e;
        },
        OnBeginLoad = b =>
        {
            Report("begin " + b);
            begun = b;
        },
    };

    private void Report(string what)
    {
        reportThreads.Add(Environment.CurrentManagedThreadId);
        reports.Add(what);
    }

    /// <summary>
    /// This helper hides System.IO.File inside the class, which is why the other methods write the
    /// framework type out in full.
    /// </summary>
    private string File(string name, byte[] content)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>
    /// Steps the world until the condition holds, because reports are only delivered during a step.
    /// The condition is tested first, so one that already holds returns without stepping; stale
    /// fields from an earlier load would therefore end the wait at once. After 60 seconds the test
    /// fails instead of hanging.
    /// </summary>
    private void PumpUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "The loader did not report in time.");
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void EveryReportArrivesOnTheMainThreadWithProgressRisingToOne()
    {
        var path = File("strip.stl", Fixtures.BinaryStl(200_000));
        loader.LoadFromFile(path, Callbacks());
        PumpUntil(() => loaded is not null || failed is not null);

        Assert.Null(failed);
        Assert.Equal(["load strip.stl", "materials strip.stl"], reports);
        Assert.Equal([Environment.CurrentManagedThreadId], reportThreads);
        Assert.True(progress.Count >= 3, "progress came in " + progress.Count + " steps");
        Assert.Equal(1f, progress[^1]);
        // Each value is paired with its successor: 0.2, 0.5, 1 gives (0.2, 0.5) and (0.5, 1). A
        // repeated value fails too, so progress must rise strictly.
        Assert.All(progress.Zip(progress.Skip(1)), pair => Assert.True(pair.Second > pair.First));

        var renderer = loaded!.RootGameObject!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(200_000, renderer.Mesh!.TriangleCount);
    }

    /// <summary>
    /// The first file is far larger, so its load is likely still at work when the second replaces
    /// it. The small load can finish first, hence the extra wait: a late report from the big one
    /// would otherwise go unseen.
    /// </summary>
    [Fact]
    public void ALoadThatANewerOneReplacedReportsNothing()
    {
        var big = File("big.stl", Fixtures.BinaryStl(300_000));
        var small = File("small.stl", Fixtures.BinaryStl(2));
        loader.LoadFromFile(big, Callbacks());
        loader.LoadFromFile(small, Callbacks());
        PumpUntil(() => loaded is not null);
        WaitOutReports();

        Assert.Equal(["load small.stl", "materials small.stl"], reports);
    }

    private string CopyPathOf(string source) => Path.Combine(DataFolder, Path.GetFileName(source));

    /// <summary>
    /// The copy lies in the data folder, so the source's own folder is named as the place for files
    /// beside it. Each call builds a new object, yet an import ahead and a load given separate
    /// results still match, so options are compared by content and not by reference.
    /// </summary>
    private static ModelLoaderOptions Beside(string source) => new() { ExternalFileFolders = [Path.GetDirectoryName(source)!] };

    /// <summary>Makes the private copy as the road does, at the path the import ahead was told.</summary>
    private string CopyIntoDataFolder(string source, string? copyPath = null)
    {
        // Without a path the copy keeps the source's file name. A given path lets a test put a
        // different file where the import ahead expects its copy.
        copyPath ??= CopyPathOf(source);
        Directory.CreateDirectory(DataFolder);
        System.IO.File.Copy(source, copyPath, overwrite: true);
        return copyPath;
    }

    private int LoadedTriangles() => loaded!.RootGameObject!.GetComponentInChildren<MeshRenderer>()!.Mesh!.TriangleCount;

    /// <summary>
    /// The model looks the same whether it was read ahead or not, so the log is what tells them
    /// apart. The entry stays in the log, so this holds for the rest of a test once it is true.
    /// </summary>
    private bool AheadUsed => world.Log.Contains("The import begun at start-up is used for");

    /// <summary>
    /// Waits until every load, the replaced ones too, has ended on its worker, then runs what they posted before
    /// ending: a report that should have been dropped would have arrived by then.
    /// </summary>
    private void WaitOutReports()
    {
        PumpUntil(() => !world.Background.Pending);
        world.Step(1f / 60f);
    }

    [Theory]
    [InlineData("strip.stl", true)]
    [InlineData("missing.stl", false)]
    public void ALoadKeepsTheLoopAwakeFromItsRequestUntilItHasReported(string name, bool exists)
    {
        var path = exists ? File(name, Fixtures.BinaryStl(20_000)) : Path.Combine(folder, name);
        loader.LoadFromFile(path, Callbacks());
        // Checked before any step, so the load must count as pending by the time LoadFromFile
        // returns, even for a missing file.
        Assert.True(world.Background.Pending);

        PumpUntil(() => loaded is not null || failed is not null);
        // The report may arrive a moment before the work stops counting as pending, so this is a
        // wait and not an assertion.
        PumpUntil(() => !world.Background.Pending);
        Assert.Equal(exists, loaded is not null);
    }

    [Fact]
    public void ALoadOfAByteIdenticalCopyTakesTheImportBegunAhead()
    {
        var source = File("strip.stl", Fixtures.BinaryStl(50_000));
        // The copy does not exist yet: the import reads the source and is only told where the copy
        // will appear.
        using var ahead = loader.ImportAhead(source, CopyPathOf(source), Beside(source));
        var copy = CopyIntoDataFolder(source);

        // The road lets go of its handle once it has asked for the copy; the load has the import by then.
        loader.LoadFromFile(copy, Callbacks(), Beside(source));
        ahead.Dispose();
        PumpUntil(() => loaded is not null || failed is not null);

        Assert.Null(failed);
        Assert.True(AheadUsed);
        Assert.Equal(["load strip.stl", "materials strip.stl"], reports);
        Assert.Equal(copy, loaded!.FilePath);
        Assert.Equal(50_000, LoadedTriangles());
        Assert.Equal([Environment.CurrentManagedThreadId], reportThreads);
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress.Zip(progress.Skip(1)), pair => Assert.True(pair.Second > pair.First));
    }

    /// <summary>
    /// The first three names are cases of the switch below. The last two fall to its default
    /// branch, and their "other " prefix also selects the expected triangle count.
    /// </summary>
    public static TheoryData<string> Mismatches => ["the copy differs", "the file changed after the import began", "another copy", "other folders", "other mipmaps"];

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ALoadThatIsNotOfTheFileReadAheadImportsWhatItWasGiven(string mismatch)
    {
        var source = File("strip.stl", Fixtures.BinaryStl(3_000));
        using var ahead = loader.ImportAhead(source, CopyPathOf(source), Beside(source));
        var options = Beside(source);
        string copy;
        switch (mismatch)
        {
            case "the copy differs":
                // The source keeps its 3,000 triangles while a file of 7 lands at the promised
                // path, so a wrongly used import shows in the count.
                copy = CopyIntoDataFolder(File("other.stl", Fixtures.BinaryStl(7)), CopyPathOf(source));
                break;
            case "the file changed after the import began":
                System.IO.File.WriteAllBytes(source, Fixtures.BinaryStl(7));
                // The write time is moved a minute ahead so that the change shows even if both
                // writes fall within the file system's time resolution.
                System.IO.File.SetLastWriteTimeUtc(source, DateTime.UtcNow.AddMinutes(1));
                copy = CopyIntoDataFolder(source);
                break;
            case "another copy":
                // Nothing is put at the promised path; the load asks for a different file name in
                // the same folder.
                copy = CopyIntoDataFolder(File("same.stl", Fixtures.BinaryStl(7)), Path.Combine(DataFolder, "same.stl"));
                break;
            default:
                // The same bytes, asked for with other options: the model would come out the same, but not by rule.
                copy = CopyIntoDataFolder(source);
                // Only one option differs in each case. The mipmap case is a mismatch only while
                // the default is true.
                options = mismatch == "other folders" ? new ModelLoaderOptions() : options with { GenerateMipmaps = false };
                break;
        }

        loader.LoadFromFile(copy, Callbacks(), options);
        PumpUntil(() => loaded is not null || failed is not null);

        Assert.Null(failed);
        Assert.False(AheadUsed);
        // "other folders" and "other mipmaps" load the unchanged 3,000 triangles. The remaining
        // cases load the 7 of the file actually given, "another copy" among them, since it does
        // not begin with "other ".
        Assert.Equal(mismatch.StartsWith("other ", StringComparison.Ordinal) ? 3_000 : 7, LoadedTriangles());
    }

    /// <summary>
    /// The second value selects the content: empty for a file of no bytes, "noise" for 4,096
    /// generated bytes, anything else for the path of a test model.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty.stl", "" },
        { "truncated_Duck.glb", "bad/truncated_Duck.glb" },
        { "noise.obj", "noise" },
        { "noise.fbx", "noise" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFailureOfTheImportBegunAheadIsReportedAsTheLoadsOwnWouldBe(string name, string content)
    {
        var bytes = content switch
        {
            "" => [],
            "noise" => Fixtures.RandomBytes(4096, 7),
            _ => System.IO.File.ReadAllBytes(TestData.Model(content)),
        };
        var source = File(name, bytes);

        // The first load runs without an import ahead and gives the failure that the second is
        // measured against.
        var copy = CopyIntoDataFolder(source);
        loader.LoadFromFile(copy, Callbacks(), Beside(source));
        PumpUntil(() => failed is not null || loaded is not null);
        // The baseline is kept before the fields are cleared. Left in place, the old failure would
        // end the next wait at once.
        var plain = failed;
        (failed, loaded) = (null, null);
        reports.Clear();

        using var ahead = loader.ImportAhead(source, CopyPathOf(source), Beside(source));
        CopyIntoDataFolder(source);
        loader.LoadFromFile(copy, Callbacks(), Beside(source));
        PumpUntil(() => failed is not null || loaded is not null);

        Assert.NotNull(plain);
        Assert.Equal(["error " + name], reports);
        // The error must name the copy that was asked for, although the failing import read the
        // source.
        Assert.Equal(copy, failed!.Context.FilePath);
        var expected = Assert.IsType<LoadFailure>(plain.Cause);
        var actual = Assert.IsType<LoadFailure>(failed.Cause);
        Assert.Equal((expected.Kind, expected.Message), (actual.Kind, actual.Message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnImportAheadIsDroppedByItsHandleOrByALoadOfAnotherFile(bool byHandle)
    {
        var source = File("strip.stl", Fixtures.BinaryStl(3_000));
        var ahead = loader.ImportAhead(source, CopyPathOf(source), Beside(source));
        // Either way the import must be gone afterwards: by disposing its handle, or by loading an
        // unrelated file.
        if (byHandle)
        {
            ahead.Dispose();
        }
        else
        {
            loader.LoadFromFile(File("small.stl", Fixtures.BinaryStl(2)), Callbacks());
            PumpUntil(() => loaded is not null);
            loaded = null;
        }

        // Bytes, path and options all match the import here, so only its having been dropped
        // explains why the load does not use it.
        var copy = CopyIntoDataFolder(source);
        loader.LoadFromFile(copy, Callbacks(), Beside(source));
        PumpUntil(() => loaded is not null || failed is not null);

        Assert.False(AheadUsed);
        Assert.Equal(3_000, LoadedTriangles());
        // When dropped by handle this is the second Dispose, and otherwise the import is long
        // gone; neither may throw.
        ahead.Dispose();
    }

    /// <summary>
    /// Here the replaced load is offered a finished or running import instead of starting its own,
    /// and must still fall silent once a newer load begins.
    /// </summary>
    [Fact]
    public void ALoadThatTookTheImportAheadAndWasReplacedReportsNothing()
    {
        var big = File("big.stl", Fixtures.BinaryStl(300_000));
        using var ahead = loader.ImportAhead(big, CopyPathOf(big), Beside(big));
        loader.LoadFromFile(CopyIntoDataFolder(big), Callbacks(), Beside(big));
        loader.LoadFromFile(File("small.stl", Fixtures.BinaryStl(2)), Callbacks());
        PumpUntil(() => loaded is not null);
        WaitOutReports();

        Assert.Equal(["load small.stl", "materials small.stl"], reports);
    }

    /// <summary>
    /// A missing file does not make LoadFromFile throw; it comes back through OnError, with one and
    /// the same object as Cause and InnerException.
    /// </summary>
    [Fact]
    public void AFailedLoadReportsTheCauseWithItsMessage()
    {
        loader.LoadFromFile(Path.Combine(folder, "missing.obj"), Callbacks());
        PumpUntil(() => failed is not null);

        Assert.Equal(["error missing.obj"], reports);
        var cause = Assert.IsType<LoadFailure>(failed!.Cause);
        Assert.Equal(LoadFailureKind.Unreadable, cause.Kind);
        Assert.Contains("does not exist", cause.Message);
        Assert.Same(cause, failed.InnerException);
    }

    [Fact]
    public void UnpackedArchivesGoWhenTheNextLoadBeginsAndWhenTheLoaderIsDisposed()
    {
        var zip = File("box.zip", System.IO.File.ReadAllBytes(TestData.Model("zip/boxtextured_gltf_bin_png.zip")));
        loader.LoadFromArchive(zip, Callbacks());
        PumpUntil(() => loaded is not null || failed is not null);
        Assert.Null(failed);
        // The unpacked folder outlives the load that made it, and is removed only by the next load
        // or by Dispose.
        var unpacked = Assert.Single(Directory.GetDirectories(UnpackRoot));
        Assert.True(System.IO.File.Exists(Path.Combine(unpacked, "BoxTextured.gltf")));

        loaded = null;
        loader.LoadFromFile(File("strip.stl", Fixtures.BinaryStl(4)), Callbacks());
        PumpUntil(() => loaded is not null);
        Assert.False(Directory.Exists(unpacked));

        loaded = null;
        loader.LoadFromArchive(zip, Callbacks());
        PumpUntil(() => loaded is not null);
        // Loading the same archive again leaves one folder, not one for each load.
        Assert.Single(Directory.GetDirectories(UnpackRoot));
        loader.Dispose();
        Assert.False(Directory.Exists(UnpackRoot));
    }

    [Fact]
    public void ThePickerReportsItsCloseOnTheMainThreadThenLoadsThePickedFile()
    {
        Picked = File("picked.stl", Fixtures.BinaryStl(3));
        loader.LoadFromPicker("Select a Model file", Callbacks());
        PumpUntil(() => loaded is not null || failed is not null);

        Assert.Equal(["begin True", "load picked.stl", "materials picked.stl"], reports);
        Assert.Equal([Environment.CurrentManagedThreadId], reportThreads);
    }

    [Fact]
    public void APickerClosedWithoutAFileReportsOnlyThat()
    {
        Picked = null;
        loader.LoadFromPicker("Select a Model file", Callbacks());
        PumpUntil(() => begun is not null);
        // One more step gives a load wrongly begun after the close a chance to show up in the
        // reports.
        world.Step(1f / 60f);

        Assert.Equal(["begin False"], reports);
    }

    [Fact]
    public void WithoutASystemPickerThePickerRoadEndsAsIfClosed()
    {
        // A second loader on the same world, built without a picker. The caller still gets its
        // OnBeginLoad with false, so it is not left waiting, and the log holds the reason.
        using var bare = new DesktopModelLoader(world, DataFolder);
        bare.LoadFromPicker("Select a Model file", Callbacks());
        PumpUntil(() => begun is not null);

        Assert.False(begun);
        Assert.True(world.Log.Contains("No system file picker is available."));
    }

    [Fact]
    public void TexturesFollowTheMipmapSetting()
    {
        // The setting has to travel from the options through the import to the texture on the
        // finished material.
        loader.LoadFromFile(TestData.Model("glb/Duck.glb"), Callbacks(), new ModelLoaderOptions { GenerateMipmaps = false });
        PumpUntil(() => loaded is not null || failed is not null);

        var texture = loaded!.RootGameObject!.GetComponentInChildren<MeshRenderer>()!.Material.MainTexture;
        Assert.NotNull(texture);
        Assert.False(texture.GenerateMipmaps);
    }

    private sealed class ScriptedPicker(DesktopModelLoaderTests test) : IFilePicker
    {
        public PickResult PickFile(string title) => test.Picked is { } path ? PickResult.Picked(path) : PickResult.Cancelled;
    }
}
