/*
 * Drives the in-app file browser inside a scene and checks what it shows, selects and hands to the
 * loader. Tests create files through BrowserScene, open the dialog, act on it by mouse, keys or
 * direct calls, and then read the browser, its list or the loader's path text. A listing arrives
 * some time after a change of folder, so tests call WaitForListing before they read names or click
 * rows. The gap between two clicks is set by the frames stepped between them, so two calls of
 * ClickRow in a row on one entry make a double click.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Desktop.Browser;

public sealed class InAppFileBrowserTests : IDisposable
{
    /// <summary>
    /// Passed straight to a row's own handlers, where the row is already known, so both positions
    /// can stay zero.
    /// </summary>
    private static readonly PointerEvent Pointer = new(Vector2.Zero, Vector2.Zero, PointerEvent.MousePointerId);

    private readonly BrowserScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The numbers carry no leading zeros and the list is expected in number order: with 50 files
    /// the last entry is model50.obj, where plain text order would end at model9.obj.
    /// </summary>
    private void Many(int count)
    {
        for (var i = 1; i <= count; i++)
        {
            scene.File("model" + i + ".obj");
        }
    }

    /// <summary>Clicks a row through the item's own call, as the mouse and the virtual pointer both do.</summary>
    private void ClickRow(string name) => scene.Row(name).OnPointerClick(Pointer);

    [Fact]
    public void TheFolderButtonOpensTheStoredFolderOverTheInterfaceWithTheLoadButtonsHidden()
    {
        scene.File("Duck.GLB");
        scene.File("readme.txt");
        scene.Open();

        Assert.True(scene.Browser.IsOpen);
        Assert.False(scene.LoadButtonsOn);
        Assert.Equal(scene.Folder, scene.Browser.CurrentFolder);
        Assert.Equal("Load Model", scene.Browser.titleText.Value);
        Assert.Equal("Select Model", scene.Browser.loadButtonText.Value);
        // The text file is filtered out, while the upper-case extension still counts as a model.
        Assert.Equal(["Duck.GLB"], scene.Names);
        // With the focus already in the name field, a name can be typed without a click first.
        Assert.True(scene.Browser.nameField.IsFocused);
    }

    [Fact]
    public void TypingANameAndEnterLoadsThatFile()
    {
        var duck = scene.File("Duck.GLB");
        scene.Open();
        scene.Input.Type("Duck.GLB");
        scene.Input.Hold(1, KeyCode.Return);

        Assert.False(scene.Browser.IsOpen);
        // The range skips the label's 14 characters, so the rest must be the bare path.
        Assert.Equal(duck, scene.Loader.pathText!.Value["Model's Path: ".Length..]);
        // The folder of the chosen file is stored, not the file's own path.
        Assert.Equal(scene.Folder, scene.Harness.Store.GetString(InvokeFileBrowser.PathKey));
        Assert.True(scene.Loader.loadingScreen!.ActiveSelf);
    }

    [Fact]
    public void PointerEnterLightsARowAndExitPutsItOut()
    {
        scene.File("a.obj");
        scene.Open();
        var row = scene.Row("a.obj");
        // Read before the pointer enters, so the last check can show that the exact colour comes
        // back.
        var idle = row.background.Color;
        row.OnPointerEnter(Pointer);
        Assert.True(row.IsHighlighted);
        Assert.NotEqual(idle, row.background.Color);
        row.OnPointerExit(Pointer);
        Assert.False(row.IsHighlighted);
        Assert.Equal(idle, row.background.Color);
    }

    [Fact]
    public void TheMouseOverARowSendsTheSameCalls()
    {
        scene.File("a.obj");
        scene.Open();
        var row = scene.Row("a.obj");
        scene.Input.MoveTo(scene.Centre(row)).Frames();
        Assert.True(row.IsHighlighted);
        scene.Input.MoveTo(new Vector2(5, 5)).Frames();
        Assert.False(row.IsHighlighted);
    }

    [Fact]
    public void AClickSelectsAndFillsTheNameField()
    {
        scene.File("a.obj");
        scene.File("b.obj");
        scene.Open();
        // Unlike ClickRow, this goes through the pointer's position on screen, so it also covers
        // finding the row under the mouse.
        scene.Input.PointAndClick(scene.Centre(scene.Row("b.obj")));

        Assert.Equal("b.obj", scene.List.SelectedEntry!.Name);
        Assert.Equal("b.obj", scene.Browser.nameField.Text);
        Assert.True(scene.Browser.IsOpen);
    }

    [Fact]
    public void TwoClicksOnOneEntryWithinHalfASecondOpenIt()
    {
        var b = scene.File("b.obj");
        scene.Open();
        ClickRow("b.obj");
        // These 20 frames stay within the half second; the 40 of the slow case below go past it.
        scene.Step(20);
        ClickRow("b.obj");

        Assert.False(scene.Browser.IsOpen);
        Assert.Equal("Model's Path: " + b, scene.Loader.pathText!.Value);
    }

    [Fact]
    public void ADoubleClickOnAFolderEntersIt()
    {
        scene.File("inner/deep.obj");
        scene.Open();
        ClickRow("inner");
        ClickRow("inner");
        scene.WaitForListing();

        Assert.Equal(Path.Combine(scene.Folder, "inner"), scene.Browser.CurrentFolder);
        Assert.Equal(["deep.obj"], scene.Names);
    }

    /// <summary>
    /// Each case breaks one condition of a double click: the first hits the same entry but too
    /// late, the second is quick enough but hits another entry.
    /// </summary>
    [Theory]
    [InlineData("b.obj", 40)]
    [InlineData("a.obj", 5)]
    public void TwoClicksTooSlowOrOnTwoEntriesOnlySelect(string second, int framesBetween)
    {
        scene.File("a.obj");
        scene.File("b.obj");
        scene.Open();
        ClickRow("b.obj");
        scene.Step(framesBetween);
        ClickRow(second);

        Assert.True(scene.Browser.IsOpen);
        Assert.Equal(second, scene.List.SelectedEntry!.Name);
    }

    [Fact]
    public void TheDoubleClickBelongsToTheEntryNotToTheRowThatScrollingReuses()
    {
        Many(40);
        scene.Open();
        // Rows are reused objects; Index says which entry one shows at the moment, so it is read
        // anew after scrolling.
        var row = scene.List.rows[0];
        var first = scene.List.Entries[row.Index].Name;
        row.OnPointerClick(Pointer);

        // Scrolled by one whole row, the same row object now shows the next entry.
        scene.List.scrollView.ScrollBy(scene.List.rowHeight);
        Assert.Same(row, scene.List.rows.Single(r => r.Index == 1));
        var next = scene.List.Entries[row.Index].Name;
        Assert.NotEqual(first, next);
        // No frame has passed since the first click and the row object is the same, so the changed
        // entry is what keeps this from being a double click.
        row.OnPointerClick(Pointer);

        Assert.True(scene.Browser.IsOpen);
        Assert.Equal(next, scene.List.SelectedEntry!.Name);
    }

    [Fact]
    public void OnlyTheVisibleRowsExist()
    {
        Many(500);
        scene.Open();
        Assert.Equal(500, scene.List.Entries.Count);
        // Rows are made for the visible part and not per entry, so 500 files still need fewer than
        // 20.
        Assert.True(scene.List.rows.Length < 20);
        // 0 is the bottom of the list and 1 the top, so this jumps to the last entry, index 499.
        scene.List.scrollView.VerticalNormalizedPosition = 0f;
        scene.Step();
        Assert.Contains(scene.List.rows, r => r.GameObject.ActiveSelf && r.Index == 499);
    }

    [Fact]
    public void ArrowsPagesHomeAndEndSelectAndScrollIntoView()
    {
        Many(50);
        scene.Open();
        // Nothing is selected yet (Selected is -1), so the first press lands on entry 0 and does
        // not skip to 1.
        scene.Input.Hold(1, KeyCode.DownArrow);
        Assert.Equal(0, scene.List.Selected);
        scene.Input.Hold(1, KeyCode.DownArrow);
        Assert.Equal(1, scene.List.Selected);
        scene.Input.Hold(1, KeyCode.PageDown);
        // A page moves the selection by as many rows as fit: from entry 1 to 1 + RowsPerPage.
        Assert.Equal(1 + scene.List.RowsPerPage, scene.List.Selected);
        scene.Input.Hold(1, KeyCode.End);
        Assert.Equal(49, scene.List.Selected);
        Assert.Equal(0f, scene.List.scrollView.VerticalNormalizedPosition);
        Assert.Equal("model50.obj", scene.Browser.nameField.Text);
        scene.Input.Hold(1, KeyCode.Home);
        Assert.Equal(0, scene.List.Selected);
        Assert.Equal(1f, scene.List.scrollView.VerticalNormalizedPosition);
        // At the first entry the selection stays put and does not wrap round to the last.
        scene.Input.Hold(1, KeyCode.UpArrow);
        Assert.Equal(0, scene.List.Selected);
    }

    [Fact]
    public void EnterOpensTheSelection()
    {
        scene.File("a.obj");
        var b = scene.File("b.obj");
        scene.Open();
        ClickRow("a.obj");
        // The arrow moves on from the clicked row, so Enter must take b.obj and not the entry that
        // was clicked.
        scene.Input.Hold(1, KeyCode.DownArrow);
        scene.Input.Hold(1, KeyCode.Return);
        Assert.Equal("Model's Path: " + b, scene.Loader.pathText!.Value);
    }

    [Fact]
    public void WithMultipleSelectionControlClicksMarkFilesAndLoadReturnsThemAll()
    {
        var a = scene.File("a.obj");
        scene.File("b.obj");
        var c = scene.File("c.obj");
        string[]? chosen = null;
        // Opened directly, since the callback has to be the test's own and the flag after the pick
        // mode turns multiple selection on.
        scene.Browser.ShowLoadDialog(paths => chosen = paths, () => { }, Quorvel.Viewer.Platform.PickMode.Files, true, scene.Folder, "", "Pick", "Take");
        scene.WaitForListing();
        // Control stays down for all four clicks; the frame lets the press register before the
        // first of them.
        scene.Input.Press(KeyCode.LeftControl).Frames();
        ClickRow("c.obj");
        ClickRow("a.obj");
        // The first click marks b.obj and the second unmarks it; with Control held, the quick pair
        // does not open the file.
        ClickRow("b.obj");
        ClickRow("b.obj");
        scene.Browser.Load();

        // The paths come in the order of the list, not of the clicks: c.obj was marked first but
        // is returned last.
        Assert.Equal([a, c], Assert.IsType<string[]>(chosen));
    }

    [Fact]
    public void InFolderModeOnlyFoldersAreListedAndLoadChoosesTheSelectedOrTheShownFolder()
    {
        scene.File("inner/deep.obj");
        scene.File("other/x.obj");
        scene.File("top.obj");
        var chosen = new List<string[]>();
        // Run once for each choice, because Load ends the dialog. Both results gather in the same
        // list.
        void Show()
        {
            scene.Browser.ShowLoadDialog(chosen.Add, () => { }, Quorvel.Viewer.Platform.PickMode.Folders, false, scene.Folder, "", "Pick a folder", "Take");
            scene.WaitForListing();
        }

        Show();
        Assert.Equal(["inner", "other"], scene.Names);
        ClickRow("other");
        scene.Browser.Load();
        Show();
        // Nothing is selected in the freshly shown dialog, so the folder on show is the answer.
        scene.Browser.Load();

        Assert.Equal([[Path.Combine(scene.Folder, "other")], [scene.Folder]], chosen);
    }

    [Fact]
    public void EscapeCancelsAndBringsTheLoadButtonsBack()
    {
        scene.Open();
        scene.Input.Hold(1, KeyCode.Escape);
        Assert.False(scene.Browser.IsOpen);
        Assert.True(scene.LoadButtonsOn);
        // Cancelling must not start a load.
        Assert.Empty(scene.Fake.Requests);
    }

    [Fact]
    public void TheCancelButtonCancelsToo()
    {
        scene.Open();
        scene.Input.PointAndClick(scene.Centre(scene.Browser.cancelButton));
        Assert.False(scene.Browser.IsOpen);
        Assert.True(scene.LoadButtonsOn);
    }

    [Fact]
    public void BackspaceGoesUpOverTheListAndInTheEmptyNameFieldButDeletesATypedName()
    {
        scene.File("inner/deeper/deep.obj");
        scene.Open();
        scene.Browser.NavigateTo(Path.Combine(scene.Folder, "inner", "deeper"));
        scene.WaitForListing();
        Assert.True(scene.Browser.nameField.IsFocused);

        // The first Backspace removes this letter and leaves the folder alone; the next one finds
        // the field empty and goes up.
        scene.Input.Type("x");
        scene.Input.Hold(1, KeyCode.Backspace);
        Assert.Equal("", scene.Browser.nameField.Text);
        Assert.Equal(Path.Combine(scene.Folder, "inner", "deeper"), scene.Browser.CurrentFolder);

        scene.Input.Hold(1, KeyCode.Backspace);
        scene.WaitForListing();
        Assert.Equal(Path.Combine(scene.Folder, "inner"), scene.Browser.CurrentFolder);

        // The click moves the keyboard to the list, where Backspace goes up whatever the name
        // field holds.
        ClickRow("deeper");
        scene.Input.Hold(1, KeyCode.Backspace);
        scene.WaitForListing();
        Assert.Equal(scene.Folder, scene.Browser.CurrentFolder);
    }

    [Fact]
    public void TypingOverTheListJumpsToTheFirstNameBeginningWithIt()
    {
        foreach (var name in new[] { "apple.obj", "banana.obj", "berry.obj", "cherry.obj" })
        {
            scene.File(name);
        }

        scene.Open();
        ClickRow("apple.obj");
        scene.Input.Type("b");
        Assert.Equal("banana.obj", scene.List.SelectedEntry!.Name);
        // The letter extends the search to "be", which banana.obj no longer matches. Taken alone,
        // "e" would match none of the four names.
        scene.Input.Type("e");
        Assert.Equal("berry.obj", scene.List.SelectedEntry!.Name);
    }

    [Fact]
    public void ControlHShowsDotEntries()
    {
        scene.File(".secret.obj");
        scene.Open();
        Assert.Empty(scene.Names);
        // Control goes down a frame before H, so that H is read as part of the shortcut and not as
        // typing.
        scene.Input.Press(KeyCode.LeftControl).Frames().Press(KeyCode.H).Frames().Release(KeyCode.LeftControl, KeyCode.H);
        scene.WaitForListing();
        Assert.Equal([".secret.obj"], scene.Names);
    }

    [Fact]
    public void ATypedPathOfAFolderOpensItAndOneThatDoesNotExistLeavesANote()
    {
        scene.File("inner/deep.obj");
        scene.Open();
        scene.Browser.Submit(Path.Combine(scene.Folder, "inner"));
        scene.WaitForListing();
        Assert.Equal(["deep.obj"], scene.Names);

        // A bare name that matches nothing keeps the dialog open, so the user can correct it.
        scene.Browser.Submit("no such thing.obj");
        Assert.True(scene.Browser.IsOpen);
        Assert.True(scene.List.note.GameObject.ActiveSelf);
        Assert.Contains("no such thing.obj", scene.List.note.Value);
    }

    [Fact]
    public void OnTheDeviceTheRemotesKeysNeitherTypeNorStepTheHubWhileAFieldTheMouseFocusedTakesThem()
    {
        // The device configuration changes who owns the keyboard: no text field takes the focus on
        // opening, as the check of TextFocus shows.
        using var device = new BrowserScene(new Quorvel.Viewer.Scenes.ViewerConfig(DeviceApp: true));
        device.Open();
        var hub = device.Harness.Scene.Hub;
        var panel = hub.selectedInterface;
        Assert.Null(device.Harness.World.Input.TextFocus);
        for (var i = 0; i < 3; i++)
        {
            // Sends both the key and its text, as a keyboard would, so either path into the field
            // or the hub would show up.
            device.Input.Press(KeyCode.Alpha1).Type("1").Release(KeyCode.Alpha1).Frames();
        }

        Assert.Equal("", device.Browser.nameField.Text);
        Assert.Equal(panel, hub.selectedInterface);

        // A field the mouse gave the keyboard to is typed into: the keys are then the keyboard's.
        device.Browser.nameField.Focus();
        device.Input.Press(KeyCode.Alpha2).Type("2").Release(KeyCode.Alpha2).Frames();
        Assert.Equal("2", device.Browser.nameField.Text);

        // Once the browser is gone, the same key is the remote's again.
        device.Browser.Cancel();
        // A frame has to pass after the cancel before the key counts for the hub again.
        device.Harness.Step();
        device.Input.Hold(1, KeyCode.Alpha1);
        Assert.NotEqual(panel, hub.selectedInterface);
    }

    [Fact]
    public void ADragOnTheListDoesNotTurnTheModel()
    {
        Many(30);
        scene.Open();
        var spawn = scene.Harness.Scene.SpawnPoint.Transform;
        var before = spawn.Rotation;
        var from = scene.Centre(scene.List.scrollView);
        // The drag has a sideways part of 240 and a downward part of 160, so it would turn the
        // model if it got past the list, while the list itself must scroll.
        scene.Input.MoveTo(from).Frames().Drag(from, from + new Vector2(240, 160), 20);
        Assert.Equal(before, spawn.Rotation);
        Assert.True(scene.List.scrollView.Offset > 0f);
    }

    [Fact]
    public void WhileTheVirtualPointerIsOnTheArrowsAreIts()
    {
        Many(5);
        scene.Open();
        // Switching the virtual pointer's object on is enough for it to claim the arrow keys.
        scene.Loader.fakeMouse!.GameObject.SetActive(true);
        scene.Input.Hold(1, KeyCode.DownArrow);
        // -1 means that no entry is selected.
        Assert.Equal(-1, scene.List.Selected);
    }

    [Fact]
    public void AFileDroppedOverTheOpenBrowserClosesItThenLoads()
    {
        var dropped = scene.File("dropped.obj");
        scene.Open();
        scene.Loader.OpenFiles([dropped]);
        Assert.False(scene.Browser.IsOpen);
        Assert.Equal("Model's Path: " + dropped, scene.Loader.pathText!.Value);
    }

    [Fact]
    public void AVanishedStoredFolderOpensItsNearestExistingAncestor()
    {
        scene.File("inner/x.obj");
        // The last two folders of this path do not exist, so the search has to climb two levels to
        // reach inner.
        scene.Loader.previusDirectory = Path.Combine(scene.Folder, "inner", "gone", "deeper");
        scene.Open();
        Assert.Equal(Path.Combine(scene.Folder, "inner"), scene.Browser.CurrentFolder);
    }

    [Fact]
    public void AStoredPathThatIsAFileOpensItsFolder()
    {
        var file = scene.File("x.obj");
        scene.Loader.previusDirectory = file;
        scene.Open();
        Assert.Equal(scene.Folder, scene.Browser.CurrentFolder);
    }

    [Fact]
    public void AFolderThatVanishesBeforeItIsListedLeavesANoteAndTheBrowserUsable()
    {
        scene.File("inner/x.obj");
        scene.Open();
        // The list was read before the deletion and still shows the row, so the double click
        // enters a folder that is gone.
        Directory.Delete(Path.Combine(scene.Folder, "inner"), recursive: true);
        ClickRow("inner");
        ClickRow("inner");
        scene.WaitForListing();
        Assert.Contains("cannot be read", scene.List.note.Value);
        // Going up must work from the unreadable folder, or the user would be stuck there.
        scene.Browser.pathBar.GoUp();
        scene.WaitForListing();
        Assert.Equal(scene.Folder, scene.Browser.CurrentFolder);
    }

    [Fact]
    public void ANameThatIsNotValidUtf8IsListedAndOpeningItEndsInTheFailedLoadDialog()
    {
        // .NET cannot write such a name itself; the shell's printf can.
        ProgramRunner.Run("sh", "-c", "touch \"$1/$(printf 'bad\\377name.obj')\"", "sh", scene.Folder).Succeeded();

        scene.Open();
        var name = Assert.Single(scene.Names);
        // The byte written as octal 377 is not valid in UTF-8 and is replaced when the name is
        // read, so just the part before it is compared.
        Assert.StartsWith("bad", name);
        // The name as listed no longer encodes to the bytes on disk, so the file cannot be found
        // by it and the load must fail.
        ClickRow(name);
        ClickRow(name);
        scene.StepUntil(() => scene.Harness.Scene.Dialog.isShown, "The failed load's dialog");

        Assert.Equal("Unexpected Error", scene.Harness.Scene.Dialog.Text);
        Assert.True(scene.LoadButtonsOn);
        Assert.False(scene.Loader.loadingScreen!.ActiveSelf);
    }

    [Fact]
    public void PathSegmentsLeadToTheirFolders()
    {
        scene.File("inner/deeper/deep.obj");
        scene.Open();
        scene.Browser.NavigateTo(Path.Combine(scene.Folder, "inner", "deeper"));
        scene.WaitForListing();
        var segments = scene.Browser.pathBar.Segments;
        // The segments before these two depend on where the temporary folder lies, so they are
        // left out of the comparison.
        Assert.Equal(["inner", "deeper"], segments.TakeLast(2).Select(b => b.GetComponentInChildren<Engine.UI.Text>()!.Value));
        // Second from the end is inner, the parent of the folder on show.
        segments[^2].OnClick.Invoke();
        scene.WaitForListing();
        Assert.Equal(Path.Combine(scene.Folder, "inner"), scene.Browser.CurrentFolder);
    }
}
