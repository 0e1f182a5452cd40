/*
 * Tests the pointer that the remote's stick and number keys drive over the interface on the
 * device. Each test builds a Fixture with a small canvas, the pointer and its physics body, then
 * places the pointer with At and compares a shared journal of enter, exit and click entries, whose
 * order matters. The "2" key clicks, while "0" and "3" scroll. Velocity, scrolling, ownership of
 * the remote and the window's edge are checked on the world's own state.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class FakeMouseTests
{
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Three rows, a button, a row that is also a button and a scroll view on a canvas of one unit per pixel; the
    /// pointer with its body; a hub that only carries the flags.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(bool device = true, bool mirror = true)
        {
            World = new World(Log);
            World.Screen.Width = 1000;
            World.Screen.Height = 1000;
            // Equal to the frame length of the fixture's input, so each of its frames spans
            // exactly one fixed step.
            World.Time.FixedDeltaTime = Dt;
            Input = new ScriptedInput(World, Dt);
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1000, 1000);
            Rows = ["A", "B", "C"];
            // The rows cover x 100 to 400 and start at y 100, 200 and 300, each 80 high. A pointer
            // at (150, 140) is over A, y 240 is over B and y 340 over C.
            for (var k = 0; k < Rows.Length; k++)
            {
                Element(canvas, "Row " + Rows[k], new Vector2(100, 100 + k * 100), new Vector2(300, 80)).AddComponent(new Row(Journal, Rows[k]));
            }

            Button = Element(canvas, "Button", new Vector2(600, 100), new Vector2(200, 80)).AddComponent<Button>();
            Button.OnClick.AddListener(() => Journal.Add("button"));
            // Carries a row and a button on one object, to show which of them gets the click.
            var both = Element(canvas, "Both", new Vector2(600, 250), new Vector2(200, 80));
            both.AddComponent(new Row(Journal, "Both"));
            both.AddComponent<Button>().OnClick.AddListener(() => Journal.Add("both's button"));

            var view = Element(canvas, "List", new Vector2(100, 500), new Vector2(300, 300));
            View = view.AddComponent<ScrollView>();
            var content = World.CreateObject("Content", view.Transform);
            View.Content = content.AddComponent<RectTransform>();
            View.ContentHeight = 3000;
            // Starts in the middle, leaving room to scroll either way without meeting an end.
            View.VerticalNormalizedPosition = 0.5f;
            Element(view, "Inside", new Vector2(50, 50), new Vector2(100, 100));

            var hubObject = World.CreateObject("Hub");
            // Switched off before the component goes on, so the manager is never added to an
            // active object.
            hubObject.SetActive(false);
            Hub = hubObject.AddComponent<InteractionManager>();
            Hub.quorvelDeviceApp = device;
            Hub.mirrorMode = mirror;

            var pointer = World.CreateObject("Pointer");
            Body = pointer.AddComponent<Rigidbody2D>();
            Mouse = pointer.AddComponent<FakeMouse>();
            // Set by hand, because the hub is inactive in this world.
            Mouse.inMan = Hub;
        }

        public Log Log { get; } = new() { WriteToConsole = false };

        public World World { get; }

        public ScriptedInput Input { get; }

        public List<string> Journal { get; } = [];

        public string[] Rows { get; }

        public Button Button { get; }

        public ScrollView View { get; }

        public InteractionManager Hub { get; }

        public Rigidbody2D Body { get; }

        public FakeMouse Mouse { get; }

        /// <summary>Puts the pointer at a screen point and runs a frame with the given keys held.</summary>
        public void At(float x, float y, params KeyCode[] held)
        {
            // Sets the position directly, so the hover tests do not depend on velocity. Keys left
            // out of the call are released, which makes a key held over several calls go down only
            // once.
            Mouse.Transform.Position = new Vector3(x, y, 0);
            Input.HoldOnly(held).Frames();
        }

        private GameObject Element(GameObject parent, string name, Vector2 bottomLeft, Vector2 size)
        {
            var g = World.CreateObject(name, parent.Transform);
            g.AddComponent<RectTransform>().Place(Vector2.Zero, bottomLeft, size);
            g.AddComponent<Image>();
            return g;
        }
    }

    /// <summary>
    /// Writes to the same journal as the buttons' listeners, so one list shows the order of events
    /// across both.
    /// </summary>
    private sealed class Row(List<string> journal, string entry) : Component, IFileBrowserItem
    {
        public string EntryName => entry;

        public void OnPointerEnter(PointerEvent pointer) => journal.Add("enter " + entry);

        public void OnPointerExit(PointerEvent pointer) => journal.Add("exit " + entry);

        public void OnPointerClick(PointerEvent pointer) => journal.Add("click " + entry);
    }

    /// <summary>
    /// With the stick at 1, a frame of 1/64 s and a sensitivity of 11000, the speed is 171.875,
    /// negative across in mirror mode. The third row gives 0.5 / 32 * 11000 = 171.875 across and
    /// -85.9375 up.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f / 64f, true)]
    [InlineData(0f, 1f, 1f / 64f, true)]
    [InlineData(-0.5f, -0.25f, 1f / 32f, true)]
    [InlineData(0f, 0f, 1f / 64f, true)]
    [InlineData(1f, 0f, 1f / 64f, false)]
    [InlineData(-0.5f, 0.25f, 1f / 32f, false)]
    public void VelocityFollowsTheStickTimesTheFrameTimeWithTheHorizontalReversedInMirrorMode(float h, float v, float dt, bool mirror)
    {
        var f = new Fixture(mirror: mirror);
        // A separate input with the row's own frame time, since the fixture's is tied to Dt.
        new ScriptedInput(f.World, dt).Joystick(h, v).Frames();
        Assert.Equal(11000f, f.Mouse.mouseSensitivity);
        var across = mirror ? -h : h;
        Assert.Equal(new Vector2(across * dt * 11000f, v * dt * 11000f), f.Body.Velocity);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void OffTheDeviceThePointerNeitherMovesNorHoversNorClicks(bool device, bool mirror)
    {
        var f = new Fixture(device, mirror);
        // A velocity the pointer would not set itself: reading it back unchanged shows that the
        // body was left alone, not set to zero.
        f.Body.Velocity = new Vector2(3, 4);
        f.Mouse.Transform.Position = new Vector3(150, 140, 0);
        // The pointer stands over row A with the click key down, so on the device this frame would
        // both enter and click.
        f.Input.Press(KeyCode.Alpha2).Axis("HorizontalJoystick", 1f).Frames().FreeAxis("HorizontalJoystick");
        Assert.Equal(new Vector2(3, 4), f.Body.Velocity);
        Assert.Empty(f.Journal);
        Assert.Null(f.Mouse.hoveringItem);

        // Nor does it keep the remote from the rest of the app.
        Assert.Null(f.World.Input.RemoteOwner);
        Assert.True(f.World.Input.GetButton("2Button"));
    }

    [Fact]
    public void OnTheDeviceWithoutMirroringItHoversAndClicksAsInMirrorMode()
    {
        var f = new Fixture(mirror: false);
        f.At(150, 140, KeyCode.Alpha2);
        Assert.Equal(["enter A", "click A"], f.Journal);
    }

    [Fact]
    public void MovingStraightFromOneRowOntoAnotherEntersTheNewOneBeforeLeavingTheOld()
    {
        var f = new Fixture();
        f.At(150, 140);
        f.At(150, 240);
        // The new row is entered first, so for a moment both rows have been entered and neither
        // left.
        Assert.Equal(["enter A", "enter B", "exit A"], f.Journal);
        Assert.Equal("B", f.Mouse.hoveringItem!.EntryName);
        Assert.True(f.Log.Contains("Pointer over: A"));
        Assert.True(f.Log.Contains("Pointer over: B"));
    }

    [Fact]
    public void RestingOverARowEntersItOnceAndLeavingAllRowsExitsOnce()
    {
        var f = new Fixture();
        for (var i = 0; i < 20; i++)
        {
            f.At(150, 140);
        }

        Assert.Equal(["enter A"], f.Journal);
        for (var i = 0; i < 5; i++)
        {
            f.At(950, 950);
        }

        Assert.Equal(["enter A", "exit A"], f.Journal);
        Assert.Null(f.Mouse.hoveringItem);
    }

    [Fact]
    public void HoldingTwoClicksOnceOnTheFrameItGoesDown()
    {
        var f = new Fixture();
        for (var i = 0; i < 30; i++)
        {
            f.At(150, 340, KeyCode.Alpha2);
        }

        // A frame with the key up shows that the release does not click either.
        f.At(150, 340);
        Assert.Equal(["enter C", "click C"], f.Journal);
    }

    [Fact]
    public void ARowThatIsAlsoAButtonGetsOnlyTheRowsClick()
    {
        var f = new Fixture();
        f.At(700, 290, KeyCode.Alpha2);
        // The missing "both's button" entry shows that the row takes the click before the button's
        // listeners are considered.
        Assert.Equal(["enter Both", "click Both"], f.Journal);
    }

    [Fact]
    public void AButtonThatIsNotInteractableStillRunsItsListeners()
    {
        var f = new Fixture();
        f.Button.Interactable = false;
        f.At(700, 140, KeyCode.Alpha2);
        Assert.Equal(["button"], f.Journal);
    }

    [Fact]
    public void ClickOverNothingClickableDoesNothing()
    {
        var f = new Fixture();
        // This point lies in the scroll view, which is neither a row nor a button.
        f.At(200, 650, KeyCode.Alpha2);
        Assert.Empty(f.Journal);
    }

    /// <summary>
    /// A frame scrolls by 5 * Dt = 0.078125, so from 0.5 the view goes to 0.421875 or 0.578125.
    /// Both keys together cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Alpha0 }, 0.5f - 5f * Dt)]
    [InlineData(new[] { KeyCode.Alpha3 }, 0.5f + 5f * Dt)]
    [InlineData(new[] { KeyCode.Alpha0, KeyCode.Alpha3 }, 0.5f)]
    public void ZeroScrollsTheViewUnderThePointerDownAndThreeUp(KeyCode[] held, float position)
    {
        var f = new Fixture();

        // Over a child of the view: the walk goes on past it to the view.
        f.At(200, 600, held);
        Assert.Equal(position, f.View.VerticalNormalizedPosition, 5);
        // The log names the child the pointer hit, which proves that the scroll reached the view
        // from there.
        Assert.True(f.Log.Contains("Inside"));
    }

    [Fact]
    public void ScrollingWhereThereIsNoScrollViewChangesNothingButLogsTheHits()
    {
        var f = new Fixture();
        f.At(700, 140, KeyCode.Alpha3);
        Assert.Equal(0.5f, f.View.VerticalNormalizedPosition);
        Assert.True(f.Log.Contains("Button"));
    }

    [Fact]
    public void AHoveredRowSinceRemovedIsForgottenWithoutAnExit()
    {
        var f = new Fixture();
        f.At(150, 140);
        var rowA = f.World.Find("Row A")!;
        f.World.DestroyImmediate(rowA);
        // The pointer has not moved but its row is gone; this frame must neither fail nor log an
        // exit. Moving to B then enters it without "exit A".
        f.At(150, 140);
        f.At(150, 240);
        Assert.Equal(["enter A", "enter B"], f.Journal);

        // A row switched off (the browser closed) counts as removed too.
        f.World.Find("Row B")!.SetActive(false);
        f.At(950, 950);
        Assert.Equal(["enter A", "enter B"], f.Journal);
        Assert.Null(f.Mouse.hoveringItem);
    }

    [Fact]
    public void SwitchedOffAndOnItComparesWithTheRowItLastHovered()
    {
        var f = new Fixture();
        f.At(150, 140);
        f.Mouse.GameObject.SetActive(false);
        // A frame with the pointer switched off, in which it must not drop its hovered row. That
        // is why no second "enter A" follows when it comes back.
        f.At(150, 140);
        f.Mouse.GameObject.SetActive(true);
        f.At(150, 140);
        Assert.Equal(["enter A"], f.Journal);
    }

    [Fact]
    public void WhileItWorksTheRemoteIsItsAloneAndAButtonItUsedStaysHiddenUntilReleased()
    {
        var f = new Fixture();
        f.At(150, 140, KeyCode.Alpha2);
        Assert.Same(f.Mouse, f.World.Input.RemoteOwner);
        // The key did go down in this frame, but the rest of the app is not told, as the pointer
        // owns the remote.
        Assert.False(f.World.Input.GetButtonDown("2Button"));

        // The click chose a file: the pointer goes off with the key still down.
        f.Mouse.GameObject.SetActive(false);
        f.At(150, 140, KeyCode.Alpha2);
        f.At(150, 140);
        // The release of the used press is hidden as well. Only the next press, below, reaches the
        // app again.
        Assert.False(f.World.Input.GetButtonUp("2Button"));
        f.At(150, 140, KeyCode.Alpha2);
        Assert.True(f.World.Input.GetButtonDown("2Button"));
    }

    [Fact]
    public void PointerPressedIntoACornerStaysInsideTheWindow()
    {
        var f = new Fixture();
        // Mirror mode turns the stick's -1 into movement to the right. Seven seconds at 171.875
        // make about 1203 pixels, more than the window's 1000, so without this flag the pointer
        // would leave it.
        f.Body.KeepInsideScreen = true;
        // About 172 pixels a second at this frame time: seven seconds cross the window.
        f.Input.Joystick(-1f, 1f).Frames(7 * 64);

        Assert.Equal(new Vector3(1000, 1000, 0), f.Mouse.Transform.Position);
    }
}
