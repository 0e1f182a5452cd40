/*
 * Tests the consent screen: what it holds back while it is up, what accepting sets going, and how
 * stored settings decide whether it shows. Most tests start from FreshScene, whose fake loader
 * records load requests without fulfilling them, then step frames and accept by click or by
 * AcceptAction. The log line "Start model placed" is the sign that the start model appeared, and
 * its absence that a file or the waiting consent took its place. Tests that need a stored
 * acceptance build the harness directly.
 */
using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.Tests.Platform;

namespace Quorvel.Viewer.Tests.Screens;

public class ConsentTests
{
    /// <summary>A scene with its consent screen up (nothing stored) and a loader that only records requests.</summary>
    private static (SceneHarness Harness, FakeModelLoader Fake) FreshScene(ViewerConfig? config = null, Action<KeyValueStore>? prepare = null)
    {
        var fake = new FakeModelLoader();
        var harness = new SceneHarness(config, termsAccepted: false, prepareStore: prepare, services: (_, _) => TestServices.With(fake));
        return (harness, fake);
    }

    /// <summary>Runs frames, giving the background copy real time, until the loader is asked for a model.</summary>
    private static void UntilRequested(SceneHarness h, FakeModelLoader fake)
    {
        // Wall-clock time, because the copy runs in the background and a fixed number of quick
        // frames could end before it does. The assertion in the loop turns a request that never
        // comes into a failure after 20 seconds instead of a hang.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (fake.Requests.Count == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "No load was requested.");
            h.Step();
            Thread.Sleep(1);
        }
    }

    private static bool StartModelPlaced(SceneHarness h) => h.Log.Contains("Start model placed");

    [Fact]
    public void FreshStoreKeepsTheConsentUpWithTheInterfaceHiddenAndNoModel()
    {
        var (h, _) = FreshScene();
        using var _ = h;
        h.Step(30);

        var consent = h.Scene.Consent;
        Assert.True(consent.GameObject.ActiveSelf);
        Assert.True(consent.IsWaiting);
        Assert.False(h.Scene.Hub.GameObject.ActiveSelf);
        Assert.False(h.Scene.Loader.loadingButtons!.ActiveSelf);
        Assert.Null(h.Scene.Loader.LoadedObject);
        Assert.False(StartModelPlaced(h));
        // Showing the screen must not write the key, as its mere presence counts as acceptance at
        // the next start.
        Assert.False(h.Store.HasKey(Agreement.AcceptedKey));
    }

    [Fact]
    public void AcceptSavesTheStoreBeforeTheCloseThenShowsTheInterfaceAndTheStartModel()
    {
        var (h, _) = FreshScene();
        using var _ = h;
        h.Step(2);
        // Stays false if ModelPlaced is never raised, so the assertion below fails for a missing
        // event as well as for a late save.
        var onDisk = false;

        // The start model's placement is the close's last act: by then the acceptance must be on disk.
        h.Scene.Loader.ModelPlaced += () => onDisk = File.Exists(h.Store.Path) && File.ReadAllText(h.Store.Path).Contains("\"Accepted\": 1", StringComparison.Ordinal);
        h.Scene.Consent.acceptButton.OnPointerClick();

        Assert.True(onDisk);
        Assert.False(h.Scene.Consent.GameObject.ActiveSelf);
        Assert.True(h.Scene.Hub.GameObject.ActiveSelf);
        Assert.True(h.Scene.Loader.loadingButtons!.ActiveSelf);
        Assert.True(StartModelPlaced(h));
        Assert.NotNull(h.Scene.Loader.LoadedObject);
        Assert.True(h.Scene.Hub.interfaceObjects[Panels.Object].ActiveSelf);
    }

    [Fact]
    public void AfterAcceptEveryComponentThatLooksTheHubUpByItsTagHasFoundIt()
    {
        var (h, _) = FreshScene(new ViewerConfig(DeviceApp: true));
        using var _ = h;
        h.Step(3);
        // Accepting turns on the interface; the frames after it give the components time to look
        // the hub up before their fields are compared.
        h.Scene.Consent.AcceptAction();
        h.Step(3);
        var hub = h.Scene.Hub;
        Assert.Same(hub, h.World.FindObjectsOfType<Viewer.Manipulation.InterfaceObject>().Single().interactionManager);
        Assert.Same(hub, h.World.FindObjectsOfType<CloseButton>().Single().interMan);
        Assert.Same(hub, h.Scene.MirrorButton.interMan);
    }

    /// <summary>
    /// Raw JSON values put after the "Accepted" key. They include 0, "no" and null because the
    /// key's presence decides, not its value: {"Accepted": 0} closes the consent just as 1 does.
    /// </summary>
    public static TheoryData<string> StoredMarkers() => ["1", "0", "\"no\"", "null", "[1, 2]", "{\"a\": 1}"];

    [Theory]
    [MemberData(nameof(StoredMarkers))]
    public void AcceptanceOfAnyTypeReadFromDiskClosesTheConsentAtOnce(string json)
    {
        var fake = new FakeModelLoader();
        using var h = new SceneHarness(termsAccepted: false, settingsFile: "{\"Accepted\": " + json + "}", services: (_, _) => TestServices.With(fake));
        // Checked before any frame is stepped, so the consent is already closed when the scene has
        // been built.
        Assert.False(h.Scene.Consent.GameObject.ActiveSelf);
        h.Step();
        Assert.True(StartModelPlaced(h));
    }

    [Fact]
    public void DamagedSettingsFileShowsTheConsent()
    {
        var fake = new FakeModelLoader();
        // The text stops after the comma and is not valid JSON, so the "Accepted": 1 in it does
        // not count.
        using var h = new SceneHarness(termsAccepted: false, settingsFile: "{\"Accepted\": 1,", services: (_, _) => TestServices.With(fake));
        h.Step(3);
        Assert.True(h.Scene.Consent.IsWaiting);
        Assert.False(StartModelPlaced(h));
    }

    [Fact]
    public void StoredAcceptancePlacesTheStartModelAfterTheSpawnPlacementIsSavedAndALaterLoadAlike()
    {
        var fake = new FakeModelLoader();
        using var h = new SceneHarness(services: (_, _) => TestServices.With(fake));
        Assert.False(h.Scene.Consent.GameObject.ActiveSelf);
        h.Step();

        var spawn = h.Scene.SpawnPoint.Transform;
        Assert.Equal(Vector3.One * 2.5f, spawn.LocalScale);
        // Rounded to whole degrees, since angles read back from a rotation can be off by a small
        // fraction.
        Assert.Equal(new Vector3(0, 270, 0), Round(spawn.EulerAngles));
        Assert.Equal(2.5f, LargestSide(h), 3);
        Assert.Single(h.Log.RecentLines(), l => l.Contains("Start model placed", StringComparison.Ordinal));

        var path = Path.Combine(h.Folder, "later.stl");
        // The file only has to exist and be copied. What the scene gets as the loaded model is the
        // triangle reported through the fake below.
        File.WriteAllBytes(path, Support.Fixtures.BinaryStl(2));
        h.Scene.Loader.OpenFiles([path]);
        UntilRequested(h, fake);
        var root = h.World.CreateObject("Later");
        root.AddComponent<Engine.Rendering.MeshRenderer>().Mesh = Triangle();
        // The triangle's longest side along an axis is 1, and it measures 2.5 once placed, the
        // same size as the start model. The spawn point's scale must stay 2.5 and not grow with a
        // second load.
        fake.ReportLoaded(root);

        Assert.Equal(Vector3.One * 2.5f, spawn.LocalScale);
        Assert.Equal(2.5f, LargestSide(h), 3);
    }

    [Fact]
    public void ObjectOffBeforeTheConsentIsOnAfterItCloses()
    {
        var (h, _) = FreshScene();
        using var _ = h;
        var face = h.Scene.Hub.FaceDetectionButton!;
        Assert.Contains(face, h.Scene.Consent.objectsToDisable);
        // Closes the screen without accepting, so that switching it on below runs its opening
        // again with the changed list.
        h.Scene.Consent.GameObject.SetActive(false);
        face.SetActive(false);
        h.Scene.Consent.objectsToDisable.Add(h.World.CreateObject("OffBefore"));
        // Found by the plain lookup while still active; once it is off, the next line needs the
        // lookup that includes inactive objects.
        h.World.Find("OffBefore")!.SetActive(false);
        var offBefore = h.World.FindIncludingInactive("OffBefore")!;

        h.Scene.Consent.GameObject.SetActive(true);
        Assert.True(h.Scene.Consent.IsWaiting);
        h.Scene.Consent.AcceptAction();
        // Accepting switches on whatever is in the list and does not restore earlier states: both
        // objects were off before the consent opened and are on now.
        Assert.True(offBefore.ActiveSelf);
        Assert.True(face.ActiveSelf);
    }

    [Fact]
    public void AFileAskedForWhileTheConsentIsUpLoadsAfterAcceptInsteadOfTheStartModel()
    {
        var (h, fake) = FreshScene();
        using var _ = h;
        var first = Path.Combine(h.Folder, "first.stl");
        var dropped = Path.Combine(h.Folder, "dropped.stl");
        File.WriteAllBytes(first, Support.Fixtures.BinaryStl(1));
        File.WriteAllBytes(dropped, Support.Fixtures.BinaryStl(1));
        h.Scene.Loader.OpenFilesAfterStartup([first]);
        h.Step(5);
        h.Scene.Loader.OpenFiles([dropped]);
        h.Step(5);
        // Neither the start-up file nor the dropped one may reach the loader before acceptance.
        Assert.Empty(fake.Requests);
        Assert.False(h.Scene.Loader.IsLoading);

        h.Scene.Consent.AcceptAction();
        UntilRequested(h, fake);
        // Further frames give a second request, for the first file, the chance to show up before
        // the count is checked.
        h.Step(10);
        Assert.Single(fake.Requests);
        // The later request replaces the earlier one, so first.stl is not loaded at all.
        Assert.EndsWith("dropped.stl", fake.Last.Path, StringComparison.Ordinal);
        Assert.False(StartModelPlaced(h));
    }

    [Fact]
    public void CommandLineFileWithTheTermsAcceptedTakesThePlaceOfTheStartModel()
    {
        var fake = new FakeModelLoader();
        using var h = new SceneHarness(services: (_, _) => TestServices.With(fake));
        var path = Path.Combine(h.Folder, "asked.stl");
        File.WriteAllBytes(path, Support.Fixtures.BinaryStl(1));
        h.Scene.Loader.OpenFilesAfterStartup([path]);
        // The start model would have been placed by the time the request arrives, so its absence
        // is checked after the wait.
        UntilRequested(h, fake);
        Assert.False(StartModelPlaced(h));
    }

    [Fact]
    public void QuittingWithTheConsentUpPlacesNothing()
    {
        var (h, _) = FreshScene();
        using var _ = h;
        h.Step(2);
        // Destroying the screen must not run the steps that accepting does, although both take it
        // away.
        h.World.DestroyImmediate(h.Scene.Consent.GameObject);
        h.Step(2);
        Assert.False(StartModelPlaced(h));
        Assert.Null(h.Scene.Loader.LoadedObject);
        Assert.False(h.Store.HasKey(Agreement.AcceptedKey));
    }

    [Fact]
    public void AcceptClickedTwiceInOneFramePlacesOneStartModel()
    {
        var (h, _) = FreshScene();
        using var _ = h;
        h.Step();
        h.Scene.Consent.acceptButton.OnPointerClick();
        // No frame runs between the clicks, so the second meets the screen just after the first
        // has closed it.
        h.Scene.Consent.acceptButton.OnPointerClick();
        h.Step(3);
        Assert.Single(h.Log.RecentLines(), l => l.Contains("Start model placed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The remainder folds a full turn to zero: 359.8 rounds to 360 and becomes 0. Negative angles
    /// keep their sign.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) % 360, MathF.Round(v.Y) % 360, MathF.Round(v.Z) % 360);

    /// <summary>
    /// Merges the bounds of all renderers under the loaded model and takes the longest edge. It
    /// throws when no model is loaded or the model has no renderer.
    /// </summary>
    private static float LargestSide(SceneHarness h)
    {
        var bounds = h.Scene.Loader.LoadedObject!.GetComponentsInChildren<Engine.Rendering.Renderer>().Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        return MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
    }

    private static Engine.Rendering.Mesh Triangle()
    {
        var mesh = new Engine.Rendering.Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Triangles = [0, 1, 2],
        };
        // Called once the arrays are filled, so the change it marks covers all of them.
        mesh.MarkChanged();
        return mesh;
    }
}
