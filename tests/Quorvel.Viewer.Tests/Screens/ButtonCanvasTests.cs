/*
 * Tests the button that hides and restores the interface, the remote's "3" key that does the same
 * when held, and the toggle that folds the selector bar. Each test builds a scene with Placed,
 * finds the button component in it and drives it by scripted key frames, by a click or by calling
 * HideCanvas. Hold lengths are counted in frames of 1/64 s, so the time limits can be met exactly.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class ButtonCanvasTests
{
    // A binary fraction, so that a hold of exactly 1.5 s adds up to exactly 1.5.
    private const float FrameTime = 1f / 64f;

    /// <summary>
    /// Steps until the layout is on, since the tests need the interface up. The lookup includes
    /// inactive objects because the layout may still be off while waiting.
    /// </summary>
    private static SceneHarness Placed(bool device)
    {
        var harness = new SceneHarness(new ViewerConfig(DeviceApp: device));
        harness.StepUntil(() => harness.World.FindIncludingInactive("InteractionLayout")!.ActiveSelf, 10);
        return harness;
    }

    private static CloseButton Close(SceneHarness s) => s.World.FindObjectsOfType<CloseButton>().Single();

    /// <summary>Holds "3Button" for a whole number of frames, the last one <paramref name="frames"/> frames after the press.</summary>
    private static void HoldThree(SceneHarness s, int frames, Action? whileHeld = null)
    {
        // The callback runs after the held frames and before the release, the only moment the
        // feedback can be read. The extra frame lets the scene see the release.
        var input = new ScriptedInput(s.World, FrameTime).Press(KeyCode.Alpha3).Frames(frames);
        whileHeld?.Invoke();
        input.Release(KeyCode.Alpha3).Frames();
    }

    /// <summary>
    /// In seconds the rows are 0.297, 1, 1.5 and 1.609. The feedback fills from 0.5 s to 1.5 s,
    /// giving 0, 0.5, 1 and 1. Exactly 1.5 s is full but does not toggle; 103 frames does. Only the
    /// shortest press moves the first panel's state to 2.
    /// </summary>
    [Theory]
    [InlineData(19, false, 2)]
    [InlineData(64, false, 0)]
    [InlineData(96, false, 0)]
    [InlineData(103, true, 0)]
    public void OnTheDeviceAHoldOfThreeTogglesOnlyPastOneAndAHalfSeconds(int frames, bool toggles, int modeAfter)
    {
        using var s = Placed(device: true);
        var close = Close(s);
        var fills = new List<float>();

        HoldThree(s, frames, () => fills.Add(close.counterFeedback!.FillAmount));

        var held = frames * FrameTime;
        Assert.Equal(Math.Clamp(held - 0.5f, 0f, 1f), fills.Single(), 4);
        // Releasing the key clears both the feedback and the hub's counter, whether or not the
        // hold toggled.
        Assert.Equal(0f, close.counterFeedback!.FillAmount);
        Assert.Equal(0f, s.Scene.Hub.closeButtonCounter);
        Assert.Equal(!toggles, close.active);
        Assert.Equal(!toggles, s.World.FindIncludingInactive("ButtonsCanvas")!.ActiveSelf);
        Assert.Equal(modeAfter, s.Scene.Hub.interfaceObjects[0].GetComponent<InterfaceObject>()!.state);
    }

    [Fact]
    public void AOneSecondHoldShowsTheFeedbackHalfFull()
    {
        using var s = Placed(device: true);
        var close = Close(s);
        HoldThree(s, 64, () => Assert.Equal(0.5f, close.counterFeedback!.FillAmount, 4));
    }

    [Fact]
    public void OnAPhoneTheRemoteHoldDoesNothingButTheButtonStillToggles()
    {
        using var s = Placed(device: false);
        var close = Close(s);
        // 120 frames are 1.875 s, long enough to toggle on the device.
        HoldThree(s, 120);
        Assert.True(close.active);
        Assert.Equal(0f, s.Scene.Hub.closeButtonCounter);

        close.button!.OnPointerClick();

        Assert.False(close.active);
        Assert.False(s.World.FindIncludingInactive("ButtonsCanvas")!.ActiveSelf);
        Assert.Same(close.mini, close.changingImage!.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TogglingTwiceBringsEverythingBackWithTheCloseLook(bool device)
    {
        using var s = Placed(device);
        var close = Close(s);
        var layout = s.World.FindIncludingInactive("InteractionLayout")!;
        var panel = s.Scene.Hub.interfaceObjects[0];

        // HideCanvas is a toggle in spite of its name: the first call hides the panel, the second
        // brings it back.
        close.HideCanvas();
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(layout.ActiveSelf);
        // The button must outlive the hiding, or nothing on screen could undo it.
        Assert.True(close.GameObject.ActiveInHierarchy);
        close.HideCanvas();

        Assert.True(close.active);
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(s.World.FindIncludingInactive("Selectors")!.ActiveInHierarchy);
        Assert.Same(close.close, close.changingImage!.Sprite);
    }

    [Fact]
    public void HidingKeepsTheLoadButtonsAndTheLayoutAsTheyAre()
    {
        using var s = Placed(device: false);
        var loadButtons = s.World.FindIncludingInactive("LoadingButtons")!;
        var before = loadButtons.ActiveSelf;

        Close(s).HideCanvas();
        Close(s).HideCanvas();

        Assert.Equal(before, loadButtons.ActiveSelf);
        // The list holds only this canvas, so toggling leaves the load buttons alone.
        Assert.Equal([s.World.FindIncludingInactive("ButtonsCanvas")!], Close(s).buttonsCanvas);
    }

    [Fact]
    public void TheMinimiseToggleFoldsTheSelectorBarAwayAndBack()
    {
        using var s = Placed(device: false);
        var minimize = s.World.FindObjectsOfType<Minimize>().Single();
        var bar = s.World.FindIncludingInactive("Selectors")!;

        minimize.GetComponent<Button>()!.OnPointerClick();
        Assert.False(bar.ActiveSelf);
        // The toggle stays active while the bar is folded, so the second click can still reach it.
        Assert.True(minimize.GameObject.ActiveInHierarchy);
        Assert.Same(minimize.mini, minimize.changingImage!.Sprite);

        minimize.GetComponent<Button>()!.OnPointerClick();
        Assert.True(bar.ActiveSelf);
        Assert.Same(minimize.close, minimize.changingImage!.Sprite);
    }
}
