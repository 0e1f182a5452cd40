/*
 * Checks the ways to a model file: the browser's filter and quick links, the storage permission,
 * the mapping of device paths, the choice between the built-in browser and the system picker, and
 * the one-button hold. Most tests build a BrowserScene, with a fake permission or Android bridge
 * where the answer matters, press a loader button or key, and read the browser, the dialog and the
 * log. Opening and listing take frames, so a test has to step or wait for the listing before it
 * asserts. A few tests exercise the platform classes alone, without a scene.
 */
using Quorvel.Engine.Input;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Platform;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

public class FileChoiceTests
{
    [Fact]
    public void StartUpSetsTheModelFilterAndTheThreeLinksInOrderMappedOntoTheStorageRoot()
    {
        using var scene = new BrowserScene();
        var browser = scene.Browser;
        var root = scene.StorageFolder;

        var filter = Assert.Single(browser.Filters);
        Assert.Equal("3D File", filter.Name);
        // The comparison is by sequence, so a format added or moved in the loader has to be
        // changed here and in the dropdown text below.
        Assert.Equal([".obj", ".fbx", ".stl", ".glb", ".gltf", ".ply", ".3mf", ".zip"], filter.Extensions);
        Assert.Equal(["3D File (.obj, .fbx, .stl, .glb, .gltf, .ply, .3mf, .zip)"], browser.filterDropdown.Options);
        // The first two links share a name and differ only in the folder. The third path does not
        // lie under the device's storage, so it comes through the mapping unchanged.
        Assert.Equal(
            [("Downloads", Path.Combine(root, "Download")), ("Downloads", Path.Combine(root, "Downloads")), ("Downloads PC", "D:/Descargas/Quorvel Project/3D Objects")],
            browser.QuickLinks);
    }

    [Fact]
    public void OnlyTheLinksWhoseFoldersExistAreShownAndTheyLeadThere()
    {
        using var scene = new BrowserScene();
        // The folder is made after start-up and before opening, so the links have to be checked
        // against the disk when the browser opens, not once at the start.
        Directory.CreateDirectory(Path.Combine(scene.StorageFolder, "Downloads"));
        File.WriteAllBytes(Path.Combine(scene.StorageFolder, "Downloads", "fetched.stl"), [1]);
        scene.Open();

        var link = Assert.Single(scene.Browser.quickLinks.Shown);
        link.OnClick.Invoke();
        // The listing arrives some frames after the click; names read earlier could be those of
        // the folder before.
        scene.WaitForListing();
        Assert.Equal(Path.Combine(scene.StorageFolder, "Downloads"), scene.Browser.CurrentFolder);
        Assert.Equal(["fetched.stl"], scene.Names);
    }

    [Fact]
    public void WithNothingStoredTheBrowserOpensTheStorageRoot()
    {
        // Without a stored folder the remembered directory is null, and the browser falls back to
        // the storage root.
        using var scene = new BrowserScene(storeFolder: false);
        Assert.Null(scene.Loader.previusDirectory);
        scene.Open();
        Assert.Equal(scene.StorageFolder, scene.Browser.CurrentFolder);
    }

    [Fact]
    public void TheStoredFolderIsRestoredAndLogged()
    {
        using var scene = new BrowserScene();
        Assert.Equal(scene.Folder, scene.Loader.previusDirectory);
        Assert.True(scene.Harness.Log.Contains("Previus session Path " + scene.Folder));
    }

    /// <summary>
    /// A grant shows the load button and hides the notice with its button; the other two answers do
    /// the reverse and differ only in the text. A null text means the notice is hidden and its
    /// words are not checked.
    /// </summary>
    [Theory]
    [InlineData(Permission.Granted, false, null, true)]
    [InlineData(Permission.Denied, true, InvokeFileBrowser.DeniedText, false)]
    [InlineData(Permission.ShouldAsk, true, InvokeFileBrowser.ShouldAskText, false)]
    public void CheckingThePermissionSetsTheNoticeAndTheLargeLoadButton(Permission answer, bool noticeOn, string? text, bool loadButtonOn)
    {
        using var scene = new BrowserScene(permission: new FakeStoragePermission(answer));
        var loader = scene.Loader;

        // The placed start model has hidden the large button meanwhile; a check shows it again when granted.
        loader.CheckPermissions();
        Assert.Equal(noticeOn, loader.permissionText!.GameObject.ActiveSelf);
        Assert.Equal(noticeOn, loader.permissionButton!.GameObject.ActiveSelf);
        Assert.Equal(loadButtonOn, loader.loadButton!.GameObject.ActiveSelf);
        if (text is not null)
        {
            Assert.Equal(text, loader.permissionText.Value);
        }
    }

    [Fact]
    public void AGrantShowsOnlyAtTheNextPressOfThePermissionButton()
    {
        var permission = new FakeStoragePermission(Permission.ShouldAsk);
        using var scene = new BrowserScene(permission: permission);
        var loader = scene.Loader;

        // The request turns the fake's answer to granted at once, yet the view still shows the
        // state from before it. Only the second press reads the new answer and brings the load
        // button.
        loader.permissionButton!.OnClick.Invoke();
        Assert.Equal(1, permission.Requests);
        Assert.Equal(Permission.Granted, permission.Answer);
        Assert.False(loader.loadButton!.GameObject.ActiveSelf);
        Assert.Equal(InvokeFileBrowser.ShouldAskText, loader.permissionText!.Value);

        loader.permissionButton.OnClick.Invoke();
        Assert.True(loader.loadButton.GameObject.ActiveSelf);
        Assert.False(loader.permissionText.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDesktopPermissionFollowsTheStorageRootUnlessForced()
    {
        using var temp = new TempFolder();
        var root = new StorageRoot(temp.Path);
        var lines = new List<string>();
        // With the setting that follows the root, an existing folder counts as granted and a
        // missing one as denied. The two forced settings win even though the root exists.
        Assert.Equal(Permission.Granted, new DesktopStoragePermission(root, StoragePermissionSetting.FromStorageRoot, lines.Add).Check());
        Assert.Equal(Permission.Denied, new DesktopStoragePermission(new StorageRoot(temp.File("missing")), StoragePermissionSetting.FromStorageRoot, lines.Add).Check());
        Assert.Equal(Permission.Denied, new DesktopStoragePermission(root, StoragePermissionSetting.Denied, lines.Add).Check());
        Assert.Equal(Permission.ShouldAsk, new DesktopStoragePermission(root, StoragePermissionSetting.ShouldAsk, lines.Add).Check());

        Assert.Equal(StoragePermissionSetting.ShouldAsk, DesktopStoragePermission.Parse("should-ask", lines.Add));
        // A word that is not known falls back to following the root, and the log line quotes it.
        Assert.Equal(StoragePermissionSetting.FromStorageRoot, DesktopStoragePermission.Parse("granted please", lines.Add));
        Assert.Contains(lines, l => l.Contains("granted please"));
    }

    [Fact]
    public void DeviceStoragePathsMapOntoTheStorageRootAndOthersStay()
    {
        var root = new StorageRoot("/home/someone");
        Assert.Equal("/home/someone", root.Map("/storage/emulated/0"));
        Assert.Equal("/home/someone/Download", root.Map("/storage/emulated/0/Download"));
        // This path starts with the same characters as the device root but is a different folder,
        // so the root may match only as a whole path segment.
        Assert.Equal("/storage/emulated/01", root.Map("/storage/emulated/01"));
        Assert.Equal("D:/Descargas/Quorvel Project/3D Objects", root.Map("D:/Descargas/Quorvel Project/3D Objects"));
    }

    [Fact]
    public void TheDesktopBridgeAnswersTheApiLevelAndNamesItInTheDescription()
    {
        var bridge = new DesktopAndroidBridge(33);
        Assert.Equal("Android OS / API-33", bridge.OperatingSystemDescription);
        // The level is read back through the bridge, as the app reads it, so the description and
        // the version class must agree on 33. A class the bridge does not offer throws instead of
        // giving an empty answer.
        Assert.Equal(33, new AndroidVersion(bridge).SDK_INT);
        Assert.Throws<InvalidOperationException>(() => bridge.OpenClass("android.os.Other"));
    }

    /// <summary>
    /// The outcome a case expects after the load button: the built-in browser opens, or the loader
    /// is asked for the system's picker.
    /// </summary>
    public enum Road
    {
        Browser,
        Picker,
    }

    /// <summary>
    /// Two separate inputs decide. The level alone decides the notice: shown at 31 to 33, not at 29
    /// or 30. The description alone decides the road: a 31 or 32 straight after the first hyphen
    /// means the picker, all else here the browser. So "Linux-32-bit" at level 29 goes to the
    /// picker without a notice, while "Android OS 12" at level 31 has no hyphen and goes to the
    /// browser.
    /// </summary>
    [Theory]
    [InlineData(31, "Android OS / API-31", true, Road.Picker)]
    [InlineData(32, "Android OS / API-32", true, Road.Picker)]
    [InlineData(33, "Android OS / API-33", true, Road.Browser)]
    [InlineData(30, "Android OS / API-30", false, Road.Browser)]
    [InlineData(31, "Android OS 12", true, Road.Browser)]
    [InlineData(31, "Android OS / API-3", true, Road.Browser)]
    [InlineData(31, "Android-", true, Road.Browser)]
    [InlineData(29, "Linux-32-bit", false, Road.Picker)]
    public void TheLevelAndTheDescriptionChooseTheNoticeAndTheRoad(int level, string description, bool notice, Road road)
    {
        using var scene = new BrowserScene(android: new FakeAndroidBridge(level, description));
        scene.Loader.loadButtonLittle!.OnClick.Invoke();
        scene.Step();
        Assert.False(scene.LoadButtonsOn);
        Assert.Equal(notice, scene.Harness.Scene.Dialog.isShown);
        if (notice)
        {
            Assert.Equal(InvokeFileBrowser.DownloadFolderNotice, scene.Harness.Scene.Dialog.Text);
            // Until the notice is answered neither road may have begun; pressing OK lets the
            // chosen one go on.
            Assert.False(scene.Browser.IsOpen);
            Assert.Empty(scene.Fake.Requests);
            scene.Harness.Scene.Dialog._okButton.OnClick.Invoke();
            scene.Step(2);
        }

        Assert.True(scene.Harness.Log.Contains(description));
        Assert.Equal(road == Road.Browser, scene.Browser.IsOpen);
        Assert.Equal(road == Road.Picker, scene.Fake.Requests.Any(r => r.Road == FakeModelLoader.Road.Picker));
    }

    [Fact]
    public void APieceShorterThanTwoCharactersIsLoggedAsItIs()
    {
        // The piece after the hyphen is the single character "3". Cutting two characters from it
        // would throw, so it has to be used whole.
        using var scene = new BrowserScene(android: new FakeAndroidBridge(30, "Android OS / API-3"));
        scene.Loader.loadButtonLittle!.OnClick.Invoke();
        scene.Step();
        Assert.Contains("[info] 3", scene.Harness.Log.RecentLines());
        Assert.True(scene.Browser.IsOpen);
    }

    [Fact]
    public void TheNoticeComesOncePerRun()
    {
        using var scene = new BrowserScene(android: new FakeAndroidBridge(33, "Android OS / API-33"));
        var dialog = scene.Harness.Scene.Dialog;
        scene.Loader.loadButtonLittle!.OnClick.Invoke();
        scene.Step();
        Assert.True(dialog.isShown);
        // This flag on the loader is what keeps the notice from coming again at the second press.
        Assert.True(scene.Loader.androidDownloadFolderRestrictionsPopUpShown);
        dialog._okButton.OnClick.Invoke();
        scene.WaitForListing();
        Assert.True(scene.Browser.IsOpen);

        // Escape leaves the browser, so that the next press is a fresh opening, now without the
        // notice.
        scene.Input.Hold(1, KeyCode.Escape);
        scene.Loader.loadButtonLittle.OnClick.Invoke();
        scene.Step();
        Assert.False(dialog.isShown);
        Assert.True(scene.Browser.IsOpen);
    }

    [Fact]
    public void AMirroredDeviceSwitchesTheVirtualPointerOnForBrowsingAndOffOnCancel()
    {
        using var scene = new BrowserScene(new ViewerConfig(DeviceApp: true, Mirror: true));
        var pointer = scene.Loader.fakeMouse!.GameObject;
        scene.Open();
        Assert.True(pointer.ActiveSelf);

        // The remote's keys stay the pointer's: no field takes the keyboard.
        Assert.False(scene.Browser.nameField.IsFocused);
        Assert.Null(scene.Harness.World.Input.TextFocus);
        scene.Browser.Cancel();
        Assert.False(pointer.ActiveSelf);
        Assert.True(scene.LoadButtonsOn);
    }

    /// <summary>
    /// On the device app a press under 0.5 s steps the hub if the hub is on, and one over 1.5 s
    /// opens the browser if the load buttons are on. From 0.5 to 1.5 s, both ends included, nothing
    /// happens, which leaves a way out of a hold begun by mistake. An opening does not need the
    /// hub, and on the desktop the key does nothing.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, string> Holds() => new()
    {
        // hold (s), load-button group on, hub object on, device app → what happens
        { 0.3f, true, true, true, "step" },
        { 0.3f, true, false, true, "nothing" },
        { 0.5f, true, true, true, "nothing" },
        { 1.0f, true, true, true, "nothing" },
        { 1.5f, true, true, true, "nothing" },
        { 1.6f, true, true, true, "open" },
        { 1.6f, false, true, true, "nothing" },
        { 1.6f, true, false, true, "open" },
        { 0.3f, true, true, false, "nothing" },
        { 1.6f, true, true, false, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void OneButtonHoldsOpenTheChoiceAndShortPressesStepTheHub(float seconds, bool buttonsOn, bool hubOn, bool device, string outcome)
    {
        using var scene = new BrowserScene(new ViewerConfig(DeviceApp: device));
        var hub = scene.Harness.Scene.Hub;
        scene.Loader.loadingButtons!.SetActive(buttonsOn);
        hub.GameObject.SetActive(hubOn);
        // Taken before the key goes down, as a step is recognised by the selected panel being
        // another one afterwards.
        var panel = hub.selectedInterface;

        // Held frames add up the frame time; the release frame counts no more.
        scene.Input.HoldFor(seconds, KeyCode.Alpha1);
        scene.Step();

        Assert.Equal(outcome == "open", scene.Browser.IsOpen);
        Assert.Equal(outcome == "step", hub.selectedInterface != panel);
        // Whatever the outcome, the release clears the counter, the flag and the fill, so the next
        // press counts from zero.
        Assert.Equal(0f, scene.Loader.counter);
        Assert.False(scene.Loader.counting);
        Assert.Equal(0f, scene.Loader.counterFeedback!.FillAmount);
    }

    [Fact]
    public void APressReleasedWithinOneFrameStepsTheHub()
    {
        using var scene = new BrowserScene(new ViewerConfig(DeviceApp: true));
        var hub = scene.Harness.Scene.Hub;
        var panel = hub.selectedInterface;
        // The key is already up when the frame ends, so the hold never gathers time; the press
        // must still count as a short one.
        scene.Input.Tap(KeyCode.Alpha1).Frames();

        Assert.NotEqual(panel, hub.selectedInterface);
        Assert.False(scene.Browser.IsOpen);
        Assert.Equal(0f, scene.Loader.counter);
    }

    /// <summary>
    /// The fill is the held time less 0.5 s, over a span of one second. At sixty frames a second 30
    /// frames make 0.5 s and a fill of 0, 60 frames make 1 s and 0.5, and 130 frames make about 2.2
    /// s, where the fill stays at 1.
    /// </summary>
    [Fact]
    public void TheHoldFillsRunFromHalfASecondAndAreFullAtOneAndAHalf()
    {
        using var scene = new BrowserScene(new ViewerConfig(DeviceApp: true));
        var loader = scene.Loader;
        scene.Input.Press(KeyCode.Alpha1).Frames(30);
        Assert.True(loader.counting);
        Assert.Equal(0f, loader.counterFeedback!.FillAmount, 3);
        scene.Input.Frames(30);
        Assert.Equal(0.5f, loader.counterFeedback.FillAmount, 2);
        Assert.Equal(0.5f, loader.counterFeedbackLittle!.FillAmount, 2);
        scene.Input.Frames(70);
        Assert.Equal(1f, loader.counterFeedback.FillAmount);
    }
}
