/*
 * Runs the real viewer scene on scripted keys and checks the on-screen pointer that stands in for
 * a mouse over the file browser. Tests build a BrowserScene, open the browser, move the pointer
 * with the arrow keys or by setting its position, then step frames so that hovering, highlights
 * and the log catch up. Key 2 acts as the click and key 0 scrolls. Results are read from the
 * pointer, the list's rows, the log and the fake loader's requests. Listing and loading finish in
 * the background, so the waiting helpers must run before their results are read.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Screens;

/// <summary>The pointer in the real scene: the device app in mirror mode, a folder of files, the remote's keys.</summary>
public class VirtualPointerSceneTests
{
    /// <summary>
    /// Writes part01.obj, part02.obj and so on into the scene's folder. The files must exist before
    /// Open, which does the listing. The caller disposes the scene, and that deletes the folder.
    /// </summary>
    private static BrowserScene DeviceInMirrorMode(int files)
    {
        var scene = new BrowserScene(new ViewerConfig(DeviceApp: true, Mirror: true, FaceTracking: false));
        for (var i = 1; i <= files; i++)
        {
            scene.File($"part{i:00}.obj");
        }

        return scene;
    }

    private static FakeMouse Pointer(BrowserScene s) => s.Loader.fakeMouse!;

    /// <summary>
    /// Drops the depth, so the result compares directly with the two-dimensional points from
    /// Centre.
    /// </summary>
    private static Vector2 At(FakeMouse pointer) => new(pointer.Transform.Position.X, pointer.Transform.Position.Y);

    [Fact]
    public void PointerStartsAtTheListsCentreOverARowAndTheArrowKeysMoveItToAnother()
    {
        using var s = DeviceInMirrorMode(30);
        s.Open();
        s.Step(2);
        var pointer = Pointer(s);
        Assert.True(pointer.GameObject.ActiveSelf);
        Assert.Equal(s.Centre(s.List), At(pointer));

        // The list's middle falls between two rows: the first step down reaches one, the next another.
        s.Input.Press(KeyCode.DownArrow);
        var names = new List<string>();
        // The key stays down, so the pointer keeps moving. A name is added only when it differs
        // from the last one, and the loop stops at the second distinct name or fails the count
        // below after 240 frames.
        for (var i = 0; i < 240 && names.Distinct().Count() < 2; i++)
        {
            s.Input.Frames();
            if (pointer.hoveringItem is { } item && (names.Count == 0 || names[^1] != item.EntryName))
            {
                names.Add(item.EntryName);
            }
        }

        Assert.Equal(2, names.Distinct().Count());
        Assert.All(names, n => Assert.True(s.Harness.Log.Contains("Pointer over: " + n)));
        // Screen Y grows upwards, so moving down makes it smaller.
        Assert.True(At(pointer).Y < s.Centre(s.List).Y);
    }

    /// <summary>
    /// The arrow keys also matter to the scene behind the browser, so the spawn point's rotation
    /// and the object panel's state are recorded before opening and compared after browsing and
    /// after the load request.
    /// </summary>
    [Fact]
    public void TwoTapsOfTwoOpenTheHoveredFileAndBrowsingChangesNothingBehindTheBrowser()
    {
        using var s = DeviceInMirrorMode(30);
        var objectPanel = s.Harness.Scene.Hub.interfaceObjects[Panels.Object].GetComponent<Viewer.Manipulation.InterfaceObject>()!;
        var spawn = s.Harness.Scene.SpawnPoint.Transform;
        var turnBefore = spawn.Rotation;
        var modeBefore = objectPanel.state;
        s.Open();
        var pointer = Pointer(s);
        s.Input.Press(KeyCode.DownArrow);
        for (var i = 0; i < 240 && pointer.hoveringItem is null; i++)
        {
            s.Input.Frames();
        }

        s.Input.Release(KeyCode.DownArrow);

        // The stick glides back to rest before the clicks, so the pointer stays on its row.
        s.Step(60);
        Assert.Equal(turnBefore, spawn.Rotation);
        // The name is read before the taps, because the pointer is switched off once the file has
        // been opened.
        var chosen = pointer.hoveringItem!.EntryName;
        // The frames between the taps make them two separate presses.
        s.Input.Tap(KeyCode.Alpha2).Frames().Tap(KeyCode.Alpha2).Frames();
        // The request comes some frames after the second tap, so this steps until it shows up and
        // fails after 30 seconds.
        s.StepUntil(() => s.Fake.Requests.Count > 0, "the load request");
        Assert.EndsWith("/" + chosen, s.Fake.Last.Path, StringComparison.Ordinal);
        Assert.False(pointer.GameObject.ActiveSelf);
        // Extra frames give a delayed change of the panel's state time to appear.
        s.Step(5);
        Assert.Equal(modeBefore, objectPanel.state);
    }

    [Fact]
    public void LoadWithNothingChosenLeavesTheBrowserOpenAndCancelBringsTheLoadButtonsBack()
    {
        using var s = DeviceInMirrorMode(3);
        s.Open();
        var pointer = Pointer(s);
        // Placing the pointer straight on the button skips the arrow keys, so no row is chosen on
        // the way.
        pointer.Transform.Position = new Vector3(s.Centre(s.Browser.loadButton), 0);
        s.Input.Tap(KeyCode.Alpha2).Frames(3);
        Assert.True(s.Browser.IsOpen);
        Assert.Empty(s.Fake.Requests);

        pointer.Transform.Position = new Vector3(s.Centre(s.Browser.cancelButton), 0);
        s.Input.Tap(KeyCode.Alpha2).Frames(3);
        Assert.False(s.Browser.IsOpen);
        Assert.True(s.LoadButtonsOn);
        Assert.False(pointer.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheArrowsTipSitsOnThePointersSpotAndTakesNoHits()
    {
        using var s = DeviceInMirrorMode(3);
        s.Open();
        s.Step(2);
        var pointer = Pointer(s);
        var arrow = pointer.GetComponent<PointerMarker>()!.marker;
        var placement = Engine.UI.UiLayout.PlacementOf(s.Harness.World, arrow)!.Value;
        // Corner 2 of the marker's rectangle is the arrow's tip, and it must match the pointer's
        // spot to two decimals.
        var tip = placement.ScreenCorners()[2];
        Assert.Equal(At(pointer).X, tip.X, 2);
        Assert.Equal(At(pointer).Y, tip.Y, 2);
        // The probe lies 5 units left of and below the tip. If the marker took hits, it would come
        // between the pointer and the rows or buttons under it.
        Assert.DoesNotContain(arrow.GameObject, Engine.UI.UiHitTest.RaycastAll(s.Harness.World, At(pointer) - new Vector2(5, 5)));
    }

    [Fact]
    public void AnEmptyChoiceBringsTheLoadButtonsBackAndTakesThePointerAway()
    {
        using var s = DeviceInMirrorMode(3);
        s.Open();
        Assert.False(s.LoadButtonsOn);
        // An empty list of paths ends the browsing without a load: the buttons return, the pointer
        // goes and no request reaches the loader.
        s.Loader.LoadModel([]);
        Assert.True(s.LoadButtonsOn);
        Assert.False(Pointer(s).GameObject.ActiveSelf);
        Assert.Empty(s.Fake.Requests);
    }

    [Fact]
    public void ZeroHeldOverTheListScrollsItTowardTheBottom()
    {
        using var s = DeviceInMirrorMode(30);
        s.Open();
        s.Step(2);
        var view = s.List.scrollView;
        // A normalised position of 1 is the top of the list, and it falls towards the bottom.
        // Thirty files give the list something to scroll.
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        s.Input.Press(KeyCode.Alpha0).Frames();
        Assert.True(view.VerticalNormalizedPosition < 1f);
    }

    /// <summary>
    /// Names of the highlighted rows in row order. Inactive rows are left out, so a highlight flag
    /// on a hidden row does not count.
    /// </summary>
    private static List<string> Lit(BrowserScene s) => s.List.rows.Where(r => r.GameObject.ActiveSelf && r.IsHighlighted).Select(r => r.EntryName).ToList();

    /// <summary>
    /// Takes the newest hover line and keeps the text after the marker. It throws when no row has
    /// been logged yet.
    /// </summary>
    private static string LastLoggedRow(BrowserScene s) => s.Harness.Log.RecentLines().Last(l => l.Contains("Pointer over: ", StringComparison.Ordinal)).Split("Pointer over: ")[1];

    [Theory]
    [InlineData(true, KeyCode.LeftArrow, KeyCode.DownArrow)]
    [InlineData(true, KeyCode.RightArrow, KeyCode.UpArrow)]
    [InlineData(false, KeyCode.LeftArrow, KeyCode.DownArrow)]
    [InlineData(false, KeyCode.RightArrow, KeyCode.UpArrow)]
    public void PushedIntoACornerTheWholeArrowStaysInTheWindow(bool mirror, KeyCode across, KeyCode upOrDown)
    {
        using var s = new BrowserScene(new ViewerConfig(DeviceApp: true, Mirror: mirror, FaceTracking: false));
        s.File("part.obj");
        s.Open();
        // 400 frames with both keys held carry the pointer into the corner from its start. The
        // cases cover two opposite corners, with and without mirror mode.
        s.Input.Press(across, upOrDown).Frames(400);
        var pointer = Pointer(s);
        var arrow = UiLayout.PlacementOf(s.Harness.World, pointer.GetComponent<PointerMarker>()!.marker)!.Value.Bounds();
        var screen = s.Harness.World.Screen;
        // Each side may overshoot the window by half a unit, which leaves room for rounding.
        Assert.InRange(arrow.Min.X, -0.5f, screen.Width);
        Assert.InRange(arrow.Max.X, 0f, screen.Width + 0.5f);
        Assert.InRange(arrow.Min.Y, -0.5f, screen.Height);
        Assert.InRange(arrow.Max.Y, 0f, screen.Height + 0.5f);

        // It went all the way: its spot is at the edge it was pushed to, as near as the arrow lets it.
        var nearEdge = Math.Min(Math.Min(arrow.Min.X, screen.Width - arrow.Max.X), Math.Min(arrow.Min.Y, screen.Height - arrow.Max.Y));
        Assert.True(nearEdge < 1f, "the arrow rests against an edge");
    }

    [Fact]
    public void AfterAScrollOrAnotherFolderTheLogNamesTheRowThatIsLitAndOnlyThat()
    {
        using var s = DeviceInMirrorMode(30);
        s.File("sub/inner01.obj");
        s.File("sub/inner02.obj");
        s.Open();
        s.Step(3);
        Assert.Single(Lit(s));
        Assert.Equal(LastLoggedRow(s), Lit(s)[0]);

        // "0Button" held scrolls the list under the resting pointer.
        s.Input.Hold(6, KeyCode.Alpha0).Frames();
        Assert.Single(Lit(s));
        Assert.Equal(LastLoggedRow(s), Lit(s)[0]);

        // Another folder: the row under the pointer shows one of its entries, lit and named.
        s.Browser.NavigateTo(Path.Combine(s.Folder, "sub"));
        s.WaitForListing();
        var pointer = Pointer(s);
        var row = s.List.rows[1];
        // The pointer is placed on the row itself, since a folder of two entries need not reach
        // the spot where it rested before.
        pointer.Transform.Position = new Vector3(s.Centre(row), 0);
        s.Step(3);
        Assert.Equal([row.EntryName], Lit(s));
        Assert.Equal(row.EntryName, LastLoggedRow(s));
    }

    [Fact]
    public void AReopenedBrowserLightsOnlyTheRowUnderThePointer()
    {
        using var s = DeviceInMirrorMode(30);
        s.Open();
        s.Step(2);
        var pointer = Pointer(s);
        // Lights the first row before closing, so a highlight kept across the reopening would show
        // up as a second lit row or as the wrong name.
        pointer.Transform.Position = new Vector3(s.Centre(s.List.rows[0]), 0);
        s.Step(2);
        Assert.Equal([s.List.rows[0].EntryName], Lit(s));
        s.Browser.Cancel();
        s.Step(2);

        s.Open();
        s.Step(3);
        Assert.Single(Lit(s));
        Assert.Equal(pointer.hoveringItem!.EntryName, Lit(s)[0]);
        Assert.NotEqual(s.List.rows[0].EntryName, Lit(s)[0]);
    }
}
