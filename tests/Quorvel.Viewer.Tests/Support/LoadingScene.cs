using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Platform;

namespace Quorvel.Viewer.Tests.Support;

/// <summary>
/// The real main scene with its private data folder inside the test's temporary folder, given either the real
/// desktop loader or a <see cref="FakeModelLoader"/> as its loading service. The start-up frame has run, so the
/// start model is placed.
/// </summary>
public sealed class LoadingScene : IDisposable
{
    private readonly SceneHarness harness;

    /// <param name="device">Builds the display-device app instead of the phone app.</param>
    public LoadingScene(bool realLoader = false, bool device = false)
    {
        harness = new SceneHarness(new ViewerConfig(DeviceApp: device), services: (world, dataFolder) =>
            TestServices.With(realLoader ? RealLoader = new DesktopModelLoader(world, dataFolder) : Fake));
        SourceFolder = Path.Combine(harness.Folder, "chosen");
        Directory.CreateDirectory(SourceFolder);
        harness.Step();
    }

    /// <summary>The app's private data folder of this scene.</summary>
    public string DataFolder => harness.DataFolder;

    /// <summary>A folder outside the private one, where the test puts the files the user "chooses".</summary>
    public string SourceFolder { get; }

    public FakeModelLoader Fake { get; } = new();

    public DesktopModelLoader? RealLoader { get; private set; }

    public SceneHarness Harness => harness;

    public World World => harness.World;

    public InvokeFileBrowser Loader => harness.Scene.Loader;

    public ErrorDialog Dialog => harness.Scene.Dialog;

    public string? DialogTitle => Dialog.isShown ? Dialog._Title.Value : null;

    public string? DialogText => Dialog.isShown ? Dialog.Text : null;

    public bool LoadingScreenOn => Loader.loadingScreen!.ActiveSelf;

    public bool LoadButtonsOn => Loader.loadingButtons!.ActiveSelf;

    public string ProgressLabel => Loader.progressText!.text.Value;

    /// <summary>The loaded root under the placed wrapper, or null when no model is placed.</summary>
    public GameObject? PlacedRoot =>
        Loader.LoadedObject is { IsDestroyed: false } wrapper && wrapper.Transform.ChildCount > 0 ? wrapper.Transform.GetChild(0).GameObject : null;

    public void Step(int frames = 1) => harness.Step(frames);

    /// <summary>Writes a file into the source folder and returns its path.</summary>
    public string SourceFile(string name, byte[] content)
    {
        var path = Path.Combine(SourceFolder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>A file of the given length that takes no disk space.</summary>
    public string SparseSourceFile(string name, long length)
    {
        var path = Path.Combine(SourceFolder, name);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(length);
        return path;
    }

    /// <summary>Chooses a file with the fake loader, then runs frames until the load request is made or refused.</summary>
    public void Choose(string path)
    {
        var before = Fake.Requests.Count;
        Loader.OpenFiles([path]);
        StepUntil(() => Fake.Requests.Count > before || !LoadingScreenOn, TimeSpan.FromSeconds(20));
    }

    /// <summary>Chooses a file and, with the real loader, runs frames until the load has ended either way.</summary>
    public void Load(string path)
    {
        Loader.OpenFiles([path]);
        StepUntil(() => !LoadingScreenOn, TimeSpan.FromSeconds(60));
    }

    /// <summary>Runs frames, giving background work real time between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            harness.Step();
            if (condition())
            {
                return;
            }

            Thread.Sleep(1);
        }
        while (clock.Elapsed < timeout);
        Assert.Fail("The condition did not hold within " + timeout.TotalSeconds + " s.");
    }

    /// <summary>A small root with one visible triangle, as a loader would report it.</summary>
    public GameObject TriangleModel(string name = "Loaded")
    {
        var root = World.CreateObject(name);
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Triangles = [0, 1, 2],
        };
        mesh.MarkChanged();
        root.AddComponent<MeshRenderer>().Mesh = mesh;
        return root;
    }

    /// <summary>
    /// No model placed, nothing named (path label and window title), a chosen folder kept, the loading screen off
    /// and the load buttons back.
    /// </summary>
    public void AssertFailedLoad()
    {
        Assert.Null(Loader.LoadedObject);
        Assert.Null(PlacedRoot);
        Assert.Equal("", Loader.pathText!.Value);
        Assert.Equal(WindowTitle.AppName, World.Window.Title);
        Assert.True(harness.Store.HasKey(InvokeFileBrowser.PathKey));

        // No model, no head tracking to switch on: the same whichever road the failed load came by.
        Assert.False(harness.Scene.Hub.FaceDetectionButton is { ActiveSelf: true }, "the face button is hidden");
        Assert.False(LoadingScreenOn);
        Assert.True(LoadButtonsOn);
        Assert.True(Loader.loadButton!.GameObject.ActiveSelf);
        Assert.False(Loader.interactionLayout!.ActiveSelf);
    }

    public bool Logged(string text) => harness.Log.Contains(text);

    /// <summary>
    /// Every file of the test's folder outside the private data folder, with its length and write time; the
    /// settings file is left out, since a choice stores its folder there.
    /// </summary>
    public Dictionary<string, (long Length, DateTime Written)> FilesOutsideDataFolder() =>
        Directory.EnumerateFiles(harness.Folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(DataFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && f != harness.Store.Path)
            .ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));

    public void Dispose() => harness.Dispose();
}
