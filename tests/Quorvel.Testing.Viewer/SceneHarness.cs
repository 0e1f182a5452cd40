using Quorvel.Desktop.Rendering;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Loop;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Viewer;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Testing;

/// <summary>
/// The real main scene, built by <see cref="MainScene.Build"/> on a headless world, with its key-value store and
/// data folder in a temporary folder that is removed on dispose, and the app's own services unless the test hands
/// in its doubles. Frames run through the app's own frame loop on a headless host, with a fixed frame time and
/// input scripted through <see cref="Input"/>.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <param name="config">Which app the scene is; the phone app with head tracking when null.</param>
    /// <param name="width">Window width in pixels.</param>
    /// <param name="height">Window height in pixels.</param>
    /// <param name="termsAccepted">Stores the consent marker first, so the consent screen closes at once.</param>
    /// <param name="prepareStore">Fills the store before the scene is built.</param>
    /// <param name="settingsFile">Written as the settings file before the store reads it, as an earlier run (or a
    /// damaged disk) left it; "Accepted" is then added only when <paramref name="termsAccepted"/> says so.</param>
    /// <param name="services">Makes the scene's services from the world and the data folder; the app's own when null.
    /// The harness disposes them.</param>
    public SceneHarness(ViewerConfig? config = null, int width = 1280, int height = 800, bool termsAccepted = true, Action<KeyValueStore>? prepareStore = null, Func<World, string, ViewerServices>? services = null, string? settingsFile = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "quorvel-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log = new Log { WriteToConsole = false };
        if (settingsFile is not null)
        {
            File.WriteAllText(Path.Combine(Folder, "settings.json"), settingsFile);
        }

        Store = new KeyValueStore(Path.Combine(Folder, "settings.json"), Log);
        if (termsAccepted)
        {
            Store.SetInt("Accepted", 1);
        }

        prepareStore?.Invoke(Store);
        World = new World(Log);
        World.Screen.Width = width;
        World.Screen.Height = height;
        DataFolder = Path.Combine(Folder, "data");
        StorageFolder = Directory.CreateDirectory(Path.Combine(Folder, "storage")).FullName;
        Services = services is null
            ? ViewerApp.ComposeServices(World, DataFolder, new ViewerOptions { StorageRoot = StorageFolder })
            : services(World, DataFolder);
        Scene = MainScene.Build(World, config ?? new ViewerConfig(), Store, DataFolder, Services);
        Host = NewHost();
        Loop = new FrameLoop(World, Host, new ErrorReporter(Log)) { FixedFrameTime = FrameTime };
        Input = new ScriptedInput(Loop, Host);
    }

    /// <summary>The scripted devices, each of their frames one tick of <see cref="Loop"/>.</summary>
    public ScriptedInput Input { get; }

    /// <summary>The loop that <see cref="Step"/> and <see cref="Input"/> tick.</summary>
    public FrameLoop Loop { get; }

    public HeadlessFrameHost Host { get; }

    public string Folder { get; }

    /// <summary>The folder that stands for shared storage with the harness's own services.</summary>
    public string StorageFolder { get; }

    /// <summary>The app's private data folder in this scene.</summary>
    public string DataFolder { get; }

    public ViewerServices Services { get; }

    public Log Log { get; }

    public KeyValueStore Store { get; }

    public World World { get; }

    public MainScene Scene { get; }

    /// <summary>A headless host whose digest is the window's, for a loop of the test's own (one that sleeps).</summary>
    public HeadlessFrameHost NewHost() => new(world => PictureDigest.Of(world, world.Screen.Width, world.Screen.Height));

    /// <summary>Runs <paramref name="frames"/> frames with nothing held; tests script their input through <see cref="Input"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds after a frame, at most <paramref name="maxFrames"/>;
    /// returns how many frames ran. Fails the test when the condition never holds.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Loop.Tick();
            if (condition())
            {
                return i + 1;
            }
        }

        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    public void Dispose()
    {
        Services.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere only leaves a temporary folder behind.
        }
    }
}
