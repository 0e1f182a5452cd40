using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Platform;

namespace Quorvel.Viewer.Tests.Support;

/// <summary>
/// The real main scene with a fake model loader and a folder of its own to browse ("models" under the
/// harness's storage root), stored as the last folder. The start-up frame has run.
/// </summary>
public sealed class BrowserScene : IDisposable
{
    private readonly SceneHarness harness;

    /// <param name="permission">The storage permission; the desktop's, on the scene's own storage folder, when null.</param>
    /// <param name="android">The Android bridge; the desktop's at API level 30 when null.</param>
    /// <param name="picker">The system picker, which only the real loader uses.</param>
    /// <param name="realLoader">The desktop loader instead of the fake.</param>
    public BrowserScene(ViewerConfig? config = null, IStoragePermission? permission = null, IAndroidClassBridge? android = null, IFilePicker? picker = null, bool realLoader = false, bool storeFolder = true)
    {
        Folder = Directory.CreateTempSubdirectory("quorvel-browse-").FullName;
        StorageFolder = Directory.CreateTempSubdirectory("quorvel-storage-").FullName;
        var root = new StorageRoot(StorageFolder);
        harness = new SceneHarness(
            config,
            prepareStore: store =>
            {
                if (storeFolder)
                {
                    store.SetString(InvokeFileBrowser.PathKey, Folder);
                }
            },
            services: (world, data) => new ViewerServices(
                realLoader ? new DesktopModelLoader(world, data, picker) : Fake,
                root,
                permission ?? new DesktopStoragePermission(root, StoragePermissionSetting.FromStorageRoot, world.Log.Info),
                android ?? new DesktopAndroidBridge(DesktopAndroidBridge.DefaultApiLevel),
                picker));
        harness.Step();
    }

    /// <summary>The folder stored as the last one, which the browser opens.</summary>
    public string Folder { get; }

    public FakeModelLoader Fake { get; } = new();

    public SceneHarness Harness => harness;

    public InvokeFileBrowser Loader => harness.Scene.Loader;

    public InAppFileBrowser Browser => harness.Scene.Browser;

    public FileList List => Browser.list;

    public bool LoadButtonsOn => Loader.loadingButtons!.ActiveSelf;

    public IEnumerable<string> Names => List.Entries.Select(e => e.Name);

    /// <summary>The folder that stands for shared storage.</summary>
    public string StorageFolder { get; }

    public void Dispose()
    {
        harness.Dispose();
        foreach (var folder in new[] { Folder, StorageFolder })
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere only leaves a temporary folder behind.
            }
        }
    }

    public string File(string name, int bytes = 16)
    {
        var path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }

    public void Step(int frames = 1) => harness.Step(frames);

    public ScriptedInput Input => harness.Input;

    /// <summary>Presses the small load button, as its click does, and waits for the listing.</summary>
    public void Open()
    {
        Loader.loadButtonLittle!.OnClick.Invoke();
        WaitForListing();
    }

    /// <summary>Steps frames, with a little time for the workers between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what + " did not happen.");
            Thread.Sleep(2);
            harness.Step();
        }
    }

    public void WaitForListing()
    {
        var clock = Stopwatch.StartNew();
        harness.Step();
        while (Browser.IsListing)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "The listing never arrived.");
            Thread.Sleep(1);
            harness.Step();
        }
    }

    public FileBrowserItem Row(string name) => List.rows.Single(r => r.GameObject.ActiveSelf && r.Index >= 0 && List.Entries[r.Index].Name == name);

    /// <summary>The screen point at a row's middle.</summary>
    public Vector2 Centre(Component element)
    {
        var placement = UiLayout.PlacementOf(harness.World, element.GetComponent<RectTransform>()!)!.Value;
        return placement.ScreenPoint(placement.LocalMin + placement.Size / 2);
    }
}
