/*
 * Drives the on-screen pointer through the real main scene using key input, from opening the file
 * browser to choosing a file or cancelling. `DeviceInMirrorMode` prepares the scene and its files,
 * and `Open` must run before a test works with the pointer, since that shows the browser and waits
 * for its listing. From there the tests step frames with held or tapped keys, or place the pointer
 * directly, and check the hovered row, the load requests sent to the fake loader, and whether the
 * load buttons and the pointer are active.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Screens;

/// <summary>The pointer in the real scene: the device app in mirror mode, a folder of files, the remote's keys.</summary>
public class VirtualPointerSceneTests
{
    private static BrowserScene DeviceInMirrorMode(int files)
    {
        var scene = new BrowserScene(new ViewerConfig(DeviceApp: true, Mirror: true, FaceTracking: false));
        for (var i = 1; i <= files; i++)
        {
            // Two-digit numbers keep name order equal to number order, as in `part02.obj` before
            // `part10.obj`.
            scene.File($"part{i:00}.obj");
        }

        return scene;
    }

    private static FakeMouse Pointer(BrowserScene s) => s.Loader.fakeMouse!;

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
        var down = new InputFrame().WithKeys(KeyCode.DownArrow);
        var names = new List<string>();
        // The loop ends once two different rows were hovered, or after 240 frames, so a pointer
        // that does not move fails the assertion below instead of hanging the test.
        for (var i = 0; i < 240 && names.Distinct().Count() < 2; i++)
        {
            s.Step(down);
            // A name is added only when it differs from the last one, as the pointer stays on a
            // row for several frames. The count check keeps `names[^1]` from being read on an
            // empty list.
            if (pointer.hoveringItem is { } item && (names.Count == 0 || names[^1] != item.EntryName))
            {
                names.Add(item.EntryName);
            }
        }

        Assert.Equal(2, names.Distinct().Count());
        Assert.All(names, n => Assert.True(s.Harness.Log.Contains("Pointer over: " + n)));
        // Screen y grows upward, so moving down makes it smaller.
        Assert.True(At(pointer).Y < s.Centre(s.List).Y);
    }

    [Fact]
    public void TwoTapsOfTwoOpenTheHoveredFileAndBrowsingChangesNothingBehindTheBrowser()
    {
        using var s = DeviceInMirrorMode(30);
        var objectPanel = s.Harness.Scene.Hub.interfaceObjects[Panels.Object].GetComponent<Viewer.Manipulation.InterfaceObject>()!;
        var spawn = s.Harness.Scene.SpawnPoint.Transform;
        // The turn and the panel state are taken before the browser opens, because the same keys
        // must not turn the model or switch the panel while browsing.
        var turnBefore = spawn.Rotation;
        var modeBefore = objectPanel.state;
        s.Open();
        var pointer = Pointer(s);
        var down = new InputFrame().WithKeys(KeyCode.DownArrow);
        for (var i = 0; i < 240 && pointer.hoveringItem is null; i++)
        {
            s.Step(down);
        }

        // The stick glides back to rest before the clicks, so the pointer stays on its row.
        s.Step(60);
        Assert.Equal(turnBefore, spawn.Rotation);
        // The name is kept now because the pointer is gone once the file opens.
        var chosen = pointer.hoveringItem!.EntryName;
        s.Step(Tap(KeyCode.Alpha2));
        // A frame without the key separates the two taps, so they count as two presses.
        s.Step();
        s.Step(Tap(KeyCode.Alpha2));
        s.Step();
        s.StepUntil(() => s.Fake.Requests.Count > 0, "the load request");
        // The leading slash makes the whole file name match, not just the end of a longer one.
        Assert.EndsWith("/" + chosen, s.Fake.Last.Path, StringComparison.Ordinal);
        Assert.False(pointer.GameObject.ActiveSelf);
        s.Step(5);
        Assert.Equal(modeBefore, objectPanel.state);
    }

    [Fact]
    public void LoadWithNothingChosenLeavesTheBrowserOpenAndCancelBringsTheLoadButtonsBack()
    {
        using var s = DeviceInMirrorMode(3);
        s.Open();
        var pointer = Pointer(s);
        // Placing the pointer directly on the button passes over the rows, so no file is chosen
        // when the tap lands.
        pointer.Transform.Position = new Vector3(s.Centre(s.Browser.loadButton), 0);
        s.Step(Tap(KeyCode.Alpha2));
        s.Step(3);
        Assert.True(s.Browser.IsOpen);
        Assert.Empty(s.Fake.Requests);

        pointer.Transform.Position = new Vector3(s.Centre(s.Browser.cancelButton), 0);
        s.Step(Tap(KeyCode.Alpha2));
        s.Step(3);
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
        var tip = placement.ScreenCorners()[2];
        Assert.Equal(At(pointer).X, tip.X, 2);
        Assert.Equal(At(pointer).Y, tip.Y, 2);
        // The probe lies 5 pixels left of and below the tip, because the tip itself is a corner on
        // the edge of the arrow's rectangle. If the arrow took hits, it would cover the rows and
        // buttons under the pointer.
        Assert.DoesNotContain(arrow.GameObject, Engine.UI.UiHitTest.RaycastAll(s.Harness.World, At(pointer) - new Vector2(5, 5)));
    }

    [Fact]
    public void AnEmptyChoiceBringsTheLoadButtonsBackAndTakesThePointerAway()
    {
        using var s = DeviceInMirrorMode(3);
        s.Open();
        Assert.False(s.LoadButtonsOn);
        // The results are checked without another step, so `LoadModel` has to restore the buttons
        // within the call.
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
        // A value of 1 is the top of the list and 0 the bottom. Thirty files give the list
        // something to scroll, and the pointer already starts over its centre.
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        s.Step(new InputFrame().WithKeys(KeyCode.Alpha0));
        Assert.True(view.VerticalNormalizedPosition < 1f);
    }

    private static InputFrame Tap(KeyCode key)
    {
        var frame = new InputFrame();
        frame.KeysTapped.Add(key);
        return frame;
    }
}
