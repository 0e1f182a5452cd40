/*
 * Follows a model file from the choice to the placed model or the error dialog. The loader shows
 * the loading screen, remembers the folder, copies the file into the data folder and asks the
 * model loader for the copy; the answer then places the model or opens the dialog. A fake model
 * loader records each request and answers only when the test tells it to, so a test has to bring
 * about a request before it reports progress, success or an error. The later tests cover files
 * given at start-up, the import ahead of them, and the system picker.
 */
using System.Runtime.Versioning;
using Quorvel.Engine.Rendering;
using Quorvel.Import.Model;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Tests.Platform;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

public sealed class LoadRoadTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no scene, data folder or
    /// recorded request carries over from one to the next.
    /// </summary>
    private readonly LoadingScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Writes a small source file and takes it down the road. The four bytes are no real model,
    /// which does no harm because the fake does not parse them. Returns the path of the source, not
    /// of the copy.
    /// </summary>
    private string Choose(string name = "model.stl")
    {
        var path = scene.SourceFile(name, [1, 2, 3, 4]);
        scene.Choose(path);
        return path;
    }

    [Fact]
    public void AChoiceShowsTheLoadingScreenStoresTheFolderAndRemovesThePlacedModel()
    {
        var startModel = scene.PlacedRoot;
        Assert.NotNull(startModel);
        var path = scene.SourceFile("model.stl", [1, 2, 3]);

        // No frame runs between this call and the checks below, so the screen, the label and the
        // stored folder must change within the call itself.
        scene.Loader.OpenFiles([path]);
        Assert.True(scene.LoadingScreenOn);
        Assert.False(scene.LoadButtonsOn);
        Assert.Equal("Model's Path: " + path, scene.Loader.pathText!.Value);
        Assert.Equal(scene.SourceFolder, scene.Harness.Store.GetString(InvokeFileBrowser.PathKey));
        Assert.Equal(scene.SourceFolder, scene.Loader.previusDirectory);

        // The old model has to be gone by the time the request is made, while the loading screen
        // stays on until the loader answers.
        scene.StepUntil(() => scene.Fake.Requests.Count > 0, TimeSpan.FromSeconds(10));
        Assert.True(startModel!.IsDestroyed);
        Assert.Null(scene.Loader.LoadedObject);
        Assert.True(scene.LoadingScreenOn);
    }

    [Fact]
    public void TheRequestWaitsAtLeastTheTwentiethOfASecond()
    {
        var path = scene.SourceFile("model.stl", [1, 2, 3]);
        scene.Loader.OpenFiles([path]);
        // At sixty frames a second two frames are about 0.033 s, short of the 0.05 s, so there is
        // no request yet and the old model still stands.
        scene.Step(2);
        Assert.Empty(scene.Fake.Requests);
        Assert.NotNull(scene.PlacedRoot);
    }

    /// <summary>
    /// The text after the last dot decides, and its case counts: "scene.final.zip" is an archive,
    /// while "model.ZIP", "model.zip.obj" and a bare "zip" without a dot take the file road.
    /// </summary>
    [Theory]
    [InlineData("model.ZIP", FakeModelLoader.Road.File)]
    [InlineData("scene.final.zip", FakeModelLoader.Road.Archive)]
    [InlineData("archive.zip", FakeModelLoader.Road.Archive)]
    [InlineData("model.zip.obj", FakeModelLoader.Road.File)]
    [InlineData("zip", FakeModelLoader.Road.File)]
    [InlineData("model.obj", FakeModelLoader.Road.File)]
    public void OnlyALowerCaseZipExtensionTakesTheArchiveRoad(string name, FakeModelLoader.Road road)
    {
        var path = Choose(name);

        var request = Assert.Single(scene.Fake.Requests);
        Assert.Equal(road, request.Road);
        // The loader is given the copy in the data folder, never the source; the bytes of the two
        // are compared next.
        Assert.Equal(scene.DataFolder + "/" + name, request.Path);
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(request.Path));
    }

    [Fact]
    public void OnlyTheFirstOfSeveralPathsIsLoaded()
    {
        var first = scene.SourceFile("first.obj", [1]);
        var second = scene.SourceFile("second.obj", [2]);
        scene.Loader.OpenFiles([first, second]);
        scene.StepUntil(() => scene.Fake.Requests.Count > 0, TimeSpan.FromSeconds(10));

        Assert.Equal(scene.DataFolder + "/first.obj", Assert.Single(scene.Fake.Requests).Path);
        // The second file must not even be copied, which a look at the requests alone would not
        // show.
        Assert.False(File.Exists(Path.Combine(scene.DataFolder, "second.obj")));
    }

    [Fact]
    public void FilesBesideTheChosenOneAreLookedUpInItsOriginalFolder()
    {
        Choose("model.obj");
        var options = scene.Fake.Last.Options;
        Assert.NotNull(options);
        // The copy stands alone in the data folder, so files the model refers to, such as
        // textures, can be found only if the source's folder is passed along.
        Assert.Equal([scene.SourceFolder], options.ExternalFileFolders);
    }

    [Fact]
    public void AFileAlreadyInThePrivateFolderIsLoadedInPlaceAndKeepsItsContent()
    {
        Directory.CreateDirectory(scene.DataFolder);
        var inside = Path.Combine(scene.DataFolder, "kept.stl");
        byte[] content = [5, 4, 3, 2, 1];
        File.WriteAllBytes(inside, content);

        // Source and target are the same file here. Copying it onto itself could empty it, so the
        // road has to skip the copy, and the content is checked as well as the path.
        scene.Choose(inside);

        Assert.Equal(inside, Assert.Single(scene.Fake.Requests).Path);
        Assert.Equal(content, File.ReadAllBytes(inside));
    }

    [Fact]
    public void AnOlderCopyOfTheSameNameIsReplaced()
    {
        Directory.CreateDirectory(scene.DataFolder);
        // The older file is longer than the new one, eight bytes against four, so writing over it
        // without cutting it off would leave four old bytes at the end.
        File.WriteAllBytes(Path.Combine(scene.DataFolder, "model.stl"), [9, 9, 9, 9, 9, 9, 9, 9]);
        Choose("model.stl");
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(Path.Combine(scene.DataFolder, "model.stl")));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheCopyOfAReadOnlyFileCanBeReplacedByTheNextChoice()
    {
        var path = scene.SourceFile("shipped.stl", [7, 7]);
        // A copy that took over this mode would be read-only, and the next choice of the same name
        // could not replace it. The copy therefore has to be writable for its owner, while the
        // source keeps its mode.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        scene.Choose(path);

        var copy = scene.Fake.Last.Path;
        Assert.True(File.GetUnixFileMode(copy).HasFlag(UnixFileMode.UserWrite));
        Assert.False(File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserWrite));
    }

    [Fact]
    public void AFileThatVanishedBeforeTheLoadEndsInTheErrorDialog()
    {
        // The file is never written, so the road ends before any request, and the failure has to
        // come from the road itself and not from the loader.
        scene.Choose(Path.Combine(scene.SourceFolder, "gone.obj"));

        Assert.Equal("Error", scene.DialogTitle);
        Assert.Equal(InvokeFileBrowser.UnexpectedError, scene.DialogText);
        Assert.Empty(scene.Fake.Requests);
        scene.AssertFailedLoad();
    }

    [Fact]
    public void ACopyThatFailsEndsInTheErrorDialog()
    {
        // A folder where the copy should go makes the copy itself fail after the size check.
        Directory.CreateDirectory(Path.Combine(scene.DataFolder, "model.stl"));
        Choose("model.stl");

        Assert.Equal(InvokeFileBrowser.UnexpectedError, scene.DialogText);
        Assert.Empty(scene.Fake.Requests);
        scene.AssertFailedLoad();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCopyKeepsTheLoopAwakeOnlyUntilTheRoadHasSeenItsEnd(bool copyFails)
    {
        if (copyFails)
        {
            Directory.CreateDirectory(Path.Combine(scene.DataFolder, "model.stl"));
        }

        // The case decides how the copy ends: with a folder in its place it fails, giving a dialog
        // and no request; otherwise there is one request and no dialog.
        Choose("model.stl");
        scene.Step();

        Assert.Equal(copyFails, scene.DialogText is not null);
        Assert.Equal(copyFails ? 0 : 1, scene.Fake.Requests.Count);
        // Pending work keeps the loop running, so it has to be cleared after a failed copy just as
        // after a good one.
        Assert.False(scene.World.Background.Pending);
    }

    /// <summary>
    /// The kind decides, not the words: a corrupt file whose message says "too large" still gets
    /// the general text. Only a limit is shown in its own words, and a file without geometry has a
    /// message of its own.
    /// </summary>
    [Theory]
    [InlineData(LoadFailureKind.Limit, "The archive has too many entries (20,000; at most 10,000 are accepted).", "The archive has too many entries (20,000; at most 10,000 are accepted).")]
    [InlineData(LoadFailureKind.Limit, "The archive is too large: it unpacks to more than 1,073,741,824 bytes.", "The archive is too large: it unpacks to more than 1,073,741,824 bytes.")]
    [InlineData(LoadFailureKind.Limit, "There is not enough memory to load this model.", "There is not enough memory to load this model.")]
    [InlineData(LoadFailureKind.Corrupt, "The file is corrupt or truncated: bad header", InvokeFileBrowser.UnexpectedError)]
    [InlineData(LoadFailureKind.Corrupt, "TOO LARGE, but shouted", InvokeFileBrowser.UnexpectedError)]
    [InlineData(LoadFailureKind.Corrupt, "An entry is too large for its declared size", InvokeFileBrowser.UnexpectedError)]
    [InlineData(LoadFailureKind.Unreadable, "The glTF file refers to 'a.bin', which was not found.", InvokeFileBrowser.UnexpectedError)]
    [InlineData(LoadFailureKind.UnsupportedFormat, "glTF 1.0 is not supported", InvokeFileBrowser.UnexpectedError)]
    [InlineData(LoadFailureKind.NoGeometry, "The file contains no triangles.", InvokeFileBrowser.NoGeometryMessage)]
    public void ALibraryErrorsKindChoosesTheMessageAndOnlyLimitsAreShownAsTheyAre(LoadFailureKind kind, string cause, string shown)
    {
        Choose();
        scene.Fake.ReportError(new LoadFailure(kind, cause));

        Assert.Equal("Error", scene.DialogTitle);
        Assert.Equal(shown, scene.DialogText);
        // The cause is logged even where the dialog shows only the general text, so it can still
        // be found.
        Assert.True(scene.Logged(cause));
        scene.AssertFailedLoad();
    }

    /// <summary>
    /// The detail carries the importer's words when the dialog's text does not. For a limit the
    /// text is already those words, so the detail stays empty and no detail line is logged.
    /// </summary>
    [Theory]
    [InlineData(LoadFailureKind.UnsupportedFormat, "glTF 1.0 is not supported", "glTF 1.0 is not supported")]
    [InlineData(LoadFailureKind.Corrupt, "The STL file is corrupt: expected a number (line 3).", "The STL file is corrupt: expected a number (line 3).")]
    [InlineData(LoadFailureKind.NoGeometry, "The file contains no triangles.", "The file contains no triangles.")]
    [InlineData(LoadFailureKind.Limit, "The model has too many vertices (3; at most 2 can be loaded).", "")]
    public void TheImportersWordsAreTheDialogsDetailUnlessTheyAreAlreadyItsText(LoadFailureKind kind, string cause, string detail)
    {
        Choose();
        scene.Fake.ReportError(new LoadFailure(kind, cause));

        Assert.Equal(detail, scene.Dialog.Detail);
        Assert.Equal(detail.Length > 0, scene.Logged("Dialog detail: " + cause));
    }

    [Theory]
    [InlineData(true, "The model has too many vertices (30,000,000; at most 20,000,000 can be loaded).", "The model has too many vertices (30,000,000; at most 20,000,000 can be loaded).")]
    [InlineData(false, "The loader is busy", InvokeFileBrowser.UnexpectedError)]
    [InlineData(false, "Too many requests: too many", InvokeFileBrowser.UnexpectedError)]
    public void ARequestThatThrowsShowsTheSameMessages(bool limit, string cause, string shown)
    {
        // Set before the choice, because the request is made, and throws, during it. The failure
        // thus comes out of the call itself and not through the error callback, yet must lead to
        // the same messages.
        scene.Fake.ThrowOnRequest = limit ? new LoadFailure(LoadFailureKind.Limit, cause) : new InvalidOperationException(cause);
        Choose();

        Assert.Equal(shown, scene.DialogText);
        // Empty in all three cases: the limit's words are already the text, and an
        // InvalidOperationException has no plain reason to give.
        Assert.Equal("", scene.Dialog.Detail);
        scene.AssertFailedLoad();
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void ThePathLabelIsOneLineCutInTheMiddleEndingShortOfThePanelControls(int width, int height)
    {
        // A harness of its own, as the shared scene is not built at the window size the case asks
        // for.
        using var h = new Quorvel.Testing.SceneHarness(width: width, height: height);
        h.Step(2);
        var label = h.Scene.Loader.pathText!;
        Assert.False(label.Wrap);
        // Cutting in the middle keeps both the start of the path and the file name at its end in
        // view.
        Assert.True(label.EllipsizeMiddle);

        // Both rectangles come from the computed layout, so they can be compared directly: the
        // label's right edge has to lie left of the controls' left edge.
        var path = Engine.UI.UiLayout.PlacementOf(h.World, label.GetComponent<Engine.UI.RectTransform>()!)!.Value.Bounds();
        var controls = h.Scene.Hub.interfaceObjects[0].Transform.Find("Controls")!.GameObject.GetComponent<Engine.UI.RectTransform>()!;
        var card = Engine.UI.UiLayout.PlacementOf(h.World, controls)!.Value.Bounds();
        Assert.True(path.Max.X < card.Min.X, $"the label ends at {path.Max.X}, the controls begin at {card.Min.X}");
        // Without this a label shrunk to nothing would pass the check above. At a width of 1280 it
        // asks for more than 256.
        Assert.True(path.Max.X - path.Min.X > width / 5f, "the label keeps a useful width");
    }

    [Fact]
    public void TheWindowTitleNamesTheModelOnShowAndOnlyIt()
    {
        Assert.Equal("Quorvel Viewer", scene.World.Window.Title);
        Choose("tri.stl");
        scene.Fake.ReportLoaded(scene.TriangleModel());
        Assert.Equal("Quorvel Viewer — tri.stl", scene.World.Window.Title);

        // This load is never answered, so the old name has to leave the title when the new choice
        // is made, not when the next model is placed.
        Choose("next.obj");
        Assert.Equal("Quorvel Viewer", scene.World.Window.Title);
    }

    [Fact]
    public void ALoadedModelIsPlacedAndLogged()
    {
        Choose("tri.stl");
        scene.Fake.ReportProgress(0.5f);
        var root = scene.TriangleModel();
        scene.Fake.ReportLoaded(root);

        Assert.Same(root, scene.PlacedRoot);
        // The placed root hangs below an object the loader makes around it, and that outer object
        // is what LoadedObject refers to.
        Assert.Equal("LoadedModelScaler", scene.Loader.LoadedObject!.Name);
        Assert.False(scene.LoadingScreenOn);
        Assert.True(scene.LoadButtonsOn);
        Assert.False(scene.Dialog.isShown);
        Assert.True(scene.Logged("Model placed: tri.stl (1 meshes, 1 triangles, 0 animations)"));
        // The seconds differ from run to run, so only the start and the end of the line are
        // compared.
        Assert.Contains(scene.Harness.Log.RecentLines(), l => l.StartsWith("[info] Model load took ", StringComparison.Ordinal) && l.EndsWith(" s: tri.stl", StringComparison.Ordinal));
    }

    [Fact]
    public void AModelWithNothingToShowEndsInTheErrorDialog()
    {
        Choose();
        // An object without a mesh: the loader reports success, and the lack of geometry is
        // noticed only when the model is to be placed.
        var empty = scene.World.CreateObject("Empty");
        scene.Fake.ReportLoaded(empty);

        Assert.Equal("Error", scene.DialogTitle);
        Assert.Equal(InvokeFileBrowser.NoGeometryMessage, scene.DialogText);
        Assert.True(empty.IsDestroyed || scene.Loader.LoadedObject is null);
        scene.AssertFailedLoad();
    }

    [Fact]
    public void FilesHandedInWhileALoadRunsAreIgnored()
    {
        Choose("first.stl");
        var second = scene.SourceFile("second.stl", [1]);
        // The first request has not been answered, so its load is still running. The second file
        // is dropped, not queued: ten more frames bring no second request.
        scene.Loader.OpenFiles([second]);
        scene.Step(10);

        Assert.Single(scene.Fake.Requests);
        Assert.True(scene.Logged("A model is loading; " + second + " ignored."));
    }

    [Fact]
    public void ACommandLineFileLoadsOnceTheStartModelIsPlaced()
    {
        var path = scene.SourceFile("late.stl", [1]);
        scene.Loader.OpenFilesAfterStartup([path]);
        // The call only puts the file aside; the loading screen and the request come in later
        // frames.
        Assert.False(scene.LoadingScreenOn);

        scene.StepUntil(() => scene.Fake.Requests.Count > 0, TimeSpan.FromSeconds(10));
        Assert.Equal(scene.DataFolder + "/late.stl", scene.Fake.Last.Path);
    }

    [Theory]
    [InlineData(false, InvokeFileBrowser.UnexpectedError, "No such file: {path}")]
    [InlineData(true, InvokeFileBrowser.NotAFileMessage, "'late.stl' is a folder, not a file")]
    public void ACommandLineFileThatCannotBeLoadedLeavesTheStartModelAndSaysWhy(bool folder, string message, string detail)
    {
        var fake = new FakeModelLoader();
        using var h = new Quorvel.Testing.SceneHarness(services: (_, _) => TestServices.With(fake));
        var path = Path.Combine(h.Folder, "late.stl");
        if (folder)
        {
            Directory.CreateDirectory(path);
        }

        // No frame is stepped before this call, so the file is handed over ahead of the start
        // model's placing, as on a real start.
        h.Scene.Loader.OpenFilesAfterStartup([path]);
        h.StepUntil(() => h.Scene.Dialog.isShown, 60);
        h.Step(2);

        Assert.Equal(message, h.Scene.Dialog.Text);
        Assert.Equal(detail.Replace("{path}", path), h.Scene.Dialog.Detail);
        Assert.Empty(fake.Requests);
        // The failed file must leave the scene as if only the start model had been asked for: its
        // controls and face button on, no path in the label and the plain window title.
        Assert.StartsWith("StartModel", h.Scene.Loader.LoadedObject?.Transform.GetChild(0).GameObject.Name, StringComparison.Ordinal);
        Assert.True(h.Scene.Loader.interactionLayout!.ActiveSelf);
        Assert.True(h.Scene.Hub.FaceDetectionButton!.ActiveSelf, "the start model's face button, as after any placement");
        Assert.Equal("", h.Scene.Loader.pathText!.Value);
        Assert.Equal(WindowTitle.AppName, h.World.Window.Title);
    }

    /// <summary>
    /// Reading ahead needs all of these: an existing file, not a zip, of at most 200 MiB (200L
    /// &lt;&lt; 20 is 209,715,200 bytes, and that size still counts), and an accepted agreement.
    /// Each false case breaks just one of them; a length of -1 means that no file is made.
    /// </summary>
    [Theory]
    [InlineData("late.stl", 1L << 20, true, true)]
    [InlineData("late.stl", 200L << 20, true, true)]
    [InlineData("late.stl", 201L << 20, true, false)]
    [InlineData("late.stl", 1L << 20, false, false)]
    [InlineData("late.zip", 1L << 20, true, false)]
    [InlineData("gone.stl", -1, true, false)]
    public void AFileFromTheCommandLineIsReadAheadOnlyWhereItsRoadWillImportIt(string name, long length, bool accepted, bool ahead)
    {
        var path = length < 0 ? Path.Combine(scene.SourceFolder, name) : scene.SparseSourceFile(name, length);
        if (!accepted)
        {
            // Without the stored acceptance nothing may be read ahead. The other cases rely on the
            // scene having it set.
            scene.Harness.Store.DeleteKey(Viewer.Screens.Agreement.AcceptedKey);
        }

        var handle = InvokeFileBrowser.ImportAhead(scene.Fake, scene.Harness.Store, scene.DataFolder, path);

        Assert.Equal(ahead, handle is not null);
        if (ahead)
        {
            var asked = Assert.Single(scene.Fake.Aheads);
            Assert.Same(asked, handle);
            // The bytes are read from the source, but the import is filed under the path the copy
            // will have, because that is the path the road asks for later.
            Assert.Equal((path, scene.DataFolder + "/" + name), (asked.SourcePath, asked.CopyPath));
            Assert.Equal([scene.SourceFolder], asked.Options.ExternalFileFolders);
        }
        else
        {
            Assert.Empty(scene.Fake.Aheads);
        }
    }

    [Fact]
    public void TheRoadAsksForTheCopyWithTheOptionsOfTheImportAheadThenLetsItGo()
    {
        var path = scene.SourceFile("late.stl", [1, 2, 3]);
        var ahead = InvokeFileBrowser.ImportAhead(scene.Fake, scene.Harness.Store, scene.DataFolder, path);
        scene.Loader.OpenFilesAfterStartup([path], ahead);

        scene.StepUntil(() => scene.Fake.Requests.Count > 0, TimeSpan.FromSeconds(10));

        var asked = Assert.Single(scene.Fake.Aheads);
        var request = scene.Fake.Last;
        // The later request has to name the same copy and the same folders as the import ahead, or
        // the loader could not take the two for one import.
        Assert.Equal(asked.CopyPath, request.Path);
        Assert.Equal(asked.Options.ExternalFileFolders, request.Options!.ExternalFileFolders);
        // Once the request is made the road has no more use for the handle and must release it.
        Assert.True(asked.Disposed);
    }

    [Fact]
    public void ARoadThatEndsBeforeItsRequestLetsTheImportAheadGo()
    {
        var path = scene.SourceFile("late.stl", [1, 2, 3]);
        var ahead = InvokeFileBrowser.ImportAhead(scene.Fake, scene.Harness.Store, scene.DataFolder, path);
        // The folder that blocks the copy is made only after the import ahead has begun, so the
        // handle exists when the road fails.
        Directory.CreateDirectory(Path.Combine(scene.DataFolder, "late.stl"));
        scene.Loader.OpenFilesAfterStartup([path], ahead);

        scene.StepUntil(() => scene.DialogText is not null, TimeSpan.FromSeconds(10));

        Assert.Empty(scene.Fake.Requests);
        // The road owns the handle from the moment it is passed in, so it has to release it on
        // this way out too, though no request was made.
        Assert.True(Assert.Single(scene.Fake.Aheads).Disposed);

        // A file the app was started with gives way to the start model when it fails.
        Assert.StartsWith("StartModel", scene.PlacedRoot?.Name, StringComparison.Ordinal);
        Assert.False(scene.LoadingScreenOn);
    }

    [Fact]
    public void ThePickerRoadRemovesTheModelAtOnceAndShowsTheScreenOnlyWhenAFileIsPicked()
    {
        var startModel = scene.PlacedRoot!;
        scene.Loader.LoadModelFromSystemPicker();
        scene.Step();

        var request = scene.Fake.Last;
        Assert.Equal(FakeModelLoader.Road.Picker, request.Road);
        Assert.Equal(InvokeFileBrowser.PickerTitle, request.Path);
        Assert.False(request.Options!.GenerateMipmaps);
        // The options are kept and handed out again: a later call gives the very object the
        // request carried.
        Assert.Same(request.Options, scene.Loader.GetAssetLoaderOptions());
        // The old model goes when the picker is asked for, before it is known whether a file will
        // be picked.
        Assert.True(startModel.IsDestroyed);
        Assert.False(scene.LoadingScreenOn);

        // The test plays the loader by hand: true says that a file was picked, false that the
        // picker was closed without one.
        request.Callbacks.OnBeginLoad!(true);
        Assert.True(scene.LoadingScreenOn);

        // On this road the model is placed as soon as it is loaded; the materials report only logs.
        var root = scene.TriangleModel();
        // The root has to be in the context before OnLoad is called, since that is where the
        // callback finds the model to place.
        request.Context.RootGameObject = root;
        request.Callbacks.OnLoad!(request.Context);
        Assert.Same(root, scene.PlacedRoot);
        Assert.False(scene.LoadingScreenOn);
        request.Callbacks.OnMaterialsLoad!(request.Context);
        Assert.True(scene.Logged("materials loaded"));
    }

    [Fact]
    public void APickerClosedWithoutAFileBringsTheLoadButtonsBack()
    {
        // Switched off first, so that finding them on afterwards proves that the callback brought
        // them back.
        scene.Loader.loadingButtons!.SetActive(false);
        scene.Loader.LoadModelFromSystemPicker();
        scene.Fake.Last.Callbacks.OnBeginLoad!(false);

        Assert.True(scene.LoadButtonsOn);
        Assert.False(scene.LoadingScreenOn);
        Assert.False(scene.Dialog.isShown);
    }

    [Fact]
    public void ANearlyOpaqueBlendedMaterialIsShownOpaqueOncePlaced()
    {
        Choose();
        var root = scene.TriangleModel();
        // The material starts out blended with an alpha of 0.99, just short of opaque.
        var blended = EngineAssets.ToMaterial(new ImportedMaterial { AlphaMode = AlphaMode.Blend, BaseColor = new(1, 1, 1, 0.99f) }, []);
        root.GetComponent<MeshRenderer>()!.Material = blended;
        scene.Fake.ReportLoaded(root);

        // Placing changes this very material and does not swap in another, so the reference the
        // test kept shows the new mode.
        Assert.Equal((float)StandardShaderUtils.BlendMode.Opaque, blended.GetFloat("_Mode"));
    }
}
