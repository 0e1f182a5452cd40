/*
 * Drives a load from the little load button through the notice's OK into DesktopFilePicker and on
 * to the loader. Each test picks the output and exit code of the picker program, and the helper
 * Scene returns once OK has been pressed. Exit code 0 with a path loads that path, 1 counts as a
 * cancel, and a failing or absent program leads to the in-app browser. The picker answers in its
 * own time, so tests wait with StepUntil instead of a fixed number of steps.
 */
using System.Runtime.Versioning;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Tests.Desktop;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>API level 31: the notice, then the system picker, here a stand-in zenity, with the real loader.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class PickerRoadTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Set by Scene and kept here so that Dispose can release it after the test's own scene and
    /// before the folder with its program is deleted.
    /// </summary>
    private DesktopFilePicker? picker;

    public void Dispose()
    {
        picker?.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// A null output means that no picker program is written, so the search folder handed to the
    /// picker is empty and the exit code plays no part.
    /// </summary>
    private BrowserScene Scene(string? output, int exitCode)
    {
        var bin = output is null ? temp.File("empty-bin") : DesktopFilePickerTests.Stub(temp.File("bin"), "zenity", output, exitCode);
        // Does nothing when the folder already exists; it matters for the case without a program.
        Directory.CreateDirectory(bin);
        picker = new DesktopFilePicker(InvokeFileBrowser.ModelFilter, bin);
        var scene = new BrowserScene(android: new DesktopAndroidBridge(31), picker: picker, realLoader: true);
        scene.Loader.loadButtonLittle!.OnClick.Invoke();
        scene.Step();
        Assert.True(scene.Harness.Scene.Dialog.isShown);
        scene.Harness.Scene.Dialog._okButton.OnClick.Invoke();
        return scene;
    }

    private string Model() => temp.Write("picked/model.stl", Fixtures.BinaryStl(3));

    /// <summary>
    /// The model lies in "picked", yet the stored path stays at the scene's folder and no copy
    /// appears under "data".
    /// </summary>
    [Fact]
    public void APickLoadsTheFileWhereItLiesWithoutStoringItsFolder()
    {
        var model = Model();
        using var scene = Scene(model, 0);
        scene.StepUntil(() => scene.Harness.Log.Contains("Model placed: model.stl"), "The picked model's placing");

        Assert.False(scene.Browser.IsOpen);
        Assert.Equal(scene.Folder, scene.Harness.Store.GetString(InvokeFileBrowser.PathKey));
        Assert.False(File.Exists(Path.Combine(scene.Harness.Folder, "data", "model.stl")));
        Assert.False(scene.Loader.loadingScreen!.ActiveSelf);
    }

    [Fact]
    public void ACancelBringsTheLoadButtonsBackWithTheStartModelGone()
    {
        using var scene = Scene("", 1);
        // Read after OK was pressed, so the start model may be gone by now; the check below
        // therefore accepts null as well as destroyed.
        var startModel = scene.Loader.LoadedObject;
        scene.StepUntil(() => scene.LoadButtonsOn, "The load buttons' return");

        Assert.False(scene.Loader.loadingScreen!.ActiveSelf);
        Assert.False(scene.Browser.IsOpen);
        Assert.True(startModel is null || startModel.IsDestroyed);
        Assert.False(scene.Harness.Scene.Dialog.isShown);
    }

    /// <summary>
    /// Both reasons must reach the log, and a file submitted in the browser must then load just as
    /// a picked one does, again without changing the stored folder.
    /// </summary>
    [Theory]
    [InlineData("", 2, "exited with code 2")]
    [InlineData(null, 0, "neither zenity nor kdialog is on PATH")]
    public void AFailedOrMissingPickerOpensTheInAppBrowserInPickerModeAndSaysWhy(string? output, int exitCode, string why)
    {
        var model = Model();
        using var scene = Scene(output, exitCode);
        scene.StepUntil(() => scene.Browser.IsOpen, "The in-app browser's opening");

        Assert.Equal(InvokeFileBrowser.PickerTitle, scene.Browser.titleText.Value);
        Assert.True(scene.Harness.Log.Contains(why));
        scene.Browser.Submit(model);
        scene.StepUntil(() => scene.Harness.Log.Contains("Model placed: model.stl"), "The picked model's placing");
        Assert.Equal(scene.Folder, scene.Harness.Store.GetString(InvokeFileBrowser.PathKey));
    }

    /// <summary>
    /// The picker itself succeeds here with exit code 0, so the failure arises in the load and must
    /// not open the in-app browser's road.
    /// </summary>
    [Fact]
    public void APathThatDoesNotExistEndsInTheFailedLoadDialog()
    {
        using var scene = Scene(temp.File("missing.obj"), 0);
        scene.StepUntil(() => scene.Harness.Scene.Dialog.isShown, "The failed load's dialog");
        Assert.True(scene.LoadButtonsOn);
        Assert.False(scene.Loader.loadingScreen!.ActiveSelf);
    }
}
