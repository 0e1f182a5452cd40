/*
 * Runs the device app with remote keys while a consent screen, dialog, instructions page or file
 * browser is up. Device builds the scene, and Raise brings up one screen by name. The tests check
 * that a key press works the screen in front and never also the panel behind it, and that the
 * interface gets the remote back once the screen closes. The last test puts each screen under long
 * holds, all keys at once and random taps, and expects no error in the log.
 */
using Quorvel.Engine.Input;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.Tests.Platform;

namespace Quorvel.Viewer.Tests.Screens;

/// <summary>The device app's modal screens and dialogs, worked with the remote alone through the pointer.</summary>
public class ModalRemoteTests
{
    private static SceneHarness Device(bool mirror, bool termsAccepted = true) =>
        new(new ViewerConfig(DeviceApp: true, Mirror: mirror, FaceTracking: true), termsAccepted: termsAccepted, services: (_, _) => TestServices.With(new FakeModelLoader()));

    private static FakeMouse Pointer(SceneHarness h) => h.Scene.Loader.fakeMouse!;

    /// <summary>
    /// The pointer is never moved in this test, so key 2 can accept only if the pointer starts over
    /// the Accept button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoAcceptsTheTermsWithThePointerStartedOverAccept(bool mirror)
    {
        using var h = Device(mirror, termsAccepted: false);
        h.Step(3);
        Assert.True(Pointer(h).GameObject.ActiveSelf);
        h.Input.Hold(3, KeyCode.Alpha2).Frames();
        Assert.True(h.Log.Contains("Start model placed"));
        // Acceptance has to reach the store as well as close the screen and place the model.
        Assert.True(h.Store.HasKey(Agreement.AcceptedKey));
        Assert.False(Pointer(h).GameObject.ActiveSelf);

        // The press that accepted is no short press of the panel behind: Rotate stays selected.
        var objectPanel = h.Scene.Hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>()!;
        Assert.Equal(0, objectPanel.state);
        // No owner means that the consent screen has let go of the remote; a leftover owner would
        // keep the interface from getting it.
        Assert.Null(h.World.Input.RemoteOwner);
    }

    /// <summary>
    /// Each key is tried for three frames and followed by one frame for its release. Afterwards the
    /// selected panel and the lighting state must be as before and the dialog still up, so none of
    /// these keys may close it either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhileTheDialogIsUpTheButtonsWorkNothingBehindItAndTwoClosesIt(bool mirror)
    {
        using var h = Device(mirror);
        h.Step(3);
        var hub = h.Scene.Hub;
        var lighting = hub.interfaceObjects[Panels.Light].GetComponent<InterfaceLightning>()!;
        h.Scene.Dialog.ShowDialog("Unexpected Error", DialogType.ERROR);
        h.Step(3);
        foreach (var key in new[] { KeyCode.Alpha1, KeyCode.Alpha0, KeyCode.Alpha3 })
        {
            h.Input.Hold(3, key).Frames();
        }

        h.Input.Press(KeyCode.RightArrow).Frames(20).Release(KeyCode.RightArrow);
        Assert.Equal(Panels.Object, hub.selectedInterface);
        Assert.Equal(0, lighting.state);
        Assert.True(h.Scene.Dialog.isShown);

        h.Input.Hold(3, KeyCode.Alpha2).Frames();
        Assert.False(h.Scene.Dialog.isShown);
        Assert.Equal(Panels.Object, hub.selectedInterface);
        // The press that closed the dialog must not also count as a press on the object panel, so
        // its state is still 0.
        Assert.Equal(0, hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>()!.state);

        // The interface has the remote back.
        h.Input.Hold(3, KeyCode.Alpha1).Frames();
        // Key 1 did nothing while the dialog was up; now the same short press moves from the
        // object panel to the light panel.
        Assert.Equal(Panels.Light, hub.selectedInterface);
    }

    /// <summary>
    /// Key 1 has two meanings: it flips the page here and changes the panel in the interface. Two
    /// presses bring the page back to the black one, while the hub must stay on the object panel
    /// throughout.
    /// </summary>
    [Fact]
    public void TheInstructionsPageSwitchLeavesTheHubAndHeadTrackingAlone()
    {
        using var h = Device(mirror: false);
        h.Step(3);
        var hub = h.Scene.Hub;
        var opener = h.Scene.Loader.instructionButton!.GetComponent<InstructionsButton>()!;
        var instructions = opener.instructionCanvas.GetComponent<Instructions>()!;
        opener.OpenInstructions();
        h.Step(2);
        h.Input.Hold(3, KeyCode.Alpha1).Frames();
        Assert.False(instructions.blackSelected);

        // The caption of the page not shown reads light on its outline, the shown one's dark on its fill.
        Assert.Equal([instructions.captionOnOutline, instructions.captionOnSelected], instructions.pageCaptions.Select(c => c.Color));
        h.Input.Hold(3, KeyCode.Alpha1).Frames();
        Assert.True(instructions.blackSelected);
        Assert.Equal(Panels.Object, hub.selectedInterface);
        Assert.True(h.Log.Contains("Remote works the instructions"));
        Assert.False(h.Log.Contains("Head tracking on"));

        // A 2 s hold of "3Button" closes them.
        h.Input.Hold(120, KeyCode.Alpha3).Frames();
        Assert.False(instructions.GameObject.ActiveSelf);
    }

    public static TheoryData<string> Screens() => ["consent screen", "message dialog", "instructions", "file browser"];

    /// <summary>
    /// The consent screen has no case because it is already up when the scene starts without
    /// accepted terms. The two steps at the end let the raised screen settle before keys arrive.
    /// </summary>
    private static void Raise(SceneHarness h, string screen)
    {
        switch (screen)
        {
            case "message dialog":
                h.Scene.Dialog.ShowDialog("Unexpected Error", DialogType.ERROR, "a detail");
                break;
            case "instructions":
                h.Scene.Loader.instructionButton!.GetComponent<InstructionsButton>()!.OpenInstructions();
                break;
            case "file browser":
                h.Scene.Loader.loadButtonLittle!.OnClick.Invoke();
                break;
        }

        h.Step(2);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void KeysHeldForSecondsAllAtOnceAndRandomTapsWithResizesBreakNothingOnAnyScreen(string screen)
    {
        // Mirror mode is on only for the file browser, and the terms are left open only for the
        // consent screen, since the other screens can be reached only after acceptance.
        using var h = Device(mirror: screen == "file browser", termsAccepted: screen != "consent screen");
        h.Step(2);
        Raise(h, screen);
        KeyCode[] keys = [KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow];
        foreach (var key in keys)
        {
            h.Input.Hold(120, key).Frames();
        }

        // All eight keys go down together for 120 frames, so opposite arrows and competing buttons
        // are handled in the same frame.
        h.Input.Press(keys).Frames(120).Release(keys);
        // Taps run on much shorter frames of 5 ms, which gives the code a different time step from
        // the holds above.
        var quick = new ScriptedInput(h.World, 0.005f);
        // The fixed seed repeats the same taps and window sizes at each run, so a failure can be
        // reproduced.
        var random = new Random(22);
        for (var i = 0; i < 300; i++)
        {
            // The window changes size at taps 0, 50 and so on up to 250, six times in all. The
            // upper bound of Next is exclusive, so sizes reach at most 1920 by 1080.
            if (i % 50 == 0)
            {
                h.World.Screen.Width = random.Next(600, 1921);
                h.World.Screen.Height = random.Next(600, 1081);
            }

            quick.Tap(keys[random.Next(keys.Length)]);
        }

        h.Step(10);
        // Comparing the joined text with an empty string makes a failure print the error lines
        // themselves.
        Assert.Equal("", string.Join("\n", h.Log.RecentLines().Where(l => l.StartsWith("[error]", StringComparison.Ordinal))));

        // The pointer stayed in the window through it all.
        var spot = Pointer(h).Transform.Position;
        // The limits are those of the last random size, so a pointer left outside by a shrinking
        // window would fail.
        Assert.InRange(spot.X, 0f, h.World.Screen.Width);
        Assert.InRange(spot.Y, 0f, h.World.Screen.Height);
    }
}
