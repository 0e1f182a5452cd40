/*
 * Drives the object panel inside a full viewer scene and checks its three modes: 0 is Rotate, 1 is
 * Move and 2 is Scale. Modes are changed by button clicks, direct panel calls, hub switches or
 * scripted remote keys, and each result is read back from the panel's state, its sub-title text
 * and its button sprites. Tests for the device app depend on two hold counters kept on the hub,
 * which decide whether a release was short. Two small components at the end are attached to live
 * objects to count enables or to drive one of those counters.
 */
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Manipulation;

public class InterfaceObjectTests
{
    [Theory]
    [InlineData(0, 0, "Rotate")]
    [InlineData(1, 1, "Move")]
    public void ModeButtonsSelectRotateAndMove(int button, int mode, string subTitle)
    {
        using var s = new ManipulationScene();
        // Right puts the panel in mode 2 first. The panel starts in mode 0, so without this the
        // Rotate case would pass even if the click did nothing.
        s.Panel.Right();

        s.Panel.buttons[button].OnPointerClick();

        Assert.Equal(mode, s.Panel.state);
        Assert.Equal(subTitle, SubTitle(s));
        AssertSelectedLook(s.Panel, mode);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ThirdButtonShowsThePinchInstructionAndKeepsTheMode(int mode)
    {
        using var s = new ManipulationScene();
        // Each of the modes is tried because the third button sits at index 2, the same number as
        // Scale, yet its click must not select that mode.
        s.Panel.SelectedState(mode);
        Assert.False(s.Panel.instructions[0].ActiveSelf);

        s.Panel.buttons[2].OnPointerClick();

        // ActiveInHierarchy also requires every parent to be active, so this fails if the
        // instruction is switched on under a hidden object.
        Assert.True(s.Panel.instructions[0].ActiveInHierarchy);
        Assert.Equal(mode, s.Panel.state);
    }

    [Theory]
    [InlineData(1, "Move")]
    [InlineData(2, "Scale")]
    public void ModeItsLookAndSubTitleSurviveHidingThePanel(int mode, string subTitle)
    {
        using var s = new ManipulationScene();
        if (mode == 2)
        {
            s.Panel.Right();
        }
        else
        {
            s.Panel.Up();
        }

        // Selecting panel 1 hides the object panel, and selecting 0 brings it back. The step after
        // each switch lets a frame run, so a reset done on the panel's frame update would be
        // caught too.
        s.Scene.Hub.SelectInterfaceButton(1);
        s.Step();
        Assert.False(s.Panel.GameObject.ActiveSelf);
        s.Scene.Hub.SelectInterfaceButton(0);
        s.Step();

        Assert.Equal(mode, s.Panel.state);
        Assert.Equal(subTitle, SubTitle(s));
        Assert.True(s.Panel.subItemTitle!.ActiveSelf);
        Assert.True(s.Panel.title!.ActiveSelf);
        AssertSelectedLook(s.Panel, mode);
    }

    [Fact]
    public void RotateAndMoveRestartTheSubTitleWhileScaleLeavesItToRight()
    {
        using var s = new ManipulationScene();
        var probe = s.Panel.subItemTitle!.AddComponent<EnableProbe>();
        // The count is read after the probe is attached, so an enable caused by attaching it is
        // part of the baseline and not of the results.
        var shown = probe.Enables;

        s.Panel.SelectedState(1);
        // One more enable means the sub-title object was turned off and on again, which setting
        // the same text alone would not do.
        Assert.Equal((shown + 1, "Move"), (probe.Enables, SubTitle(s)));

        s.Panel.SelectedState(2);
        // SelectedState(2) changes neither the count nor the text, so "Move" stays until Right is
        // called. Code that selects Scale directly must not expect the sub-title to follow.
        Assert.Equal((shown + 1, "Move"), (probe.Enables, SubTitle(s)));

        s.Panel.Right();
        Assert.Equal((shown + 2, "Scale"), (probe.Enables, SubTitle(s)));
    }

    /// <summary>
    /// Half a second is already a long press: 0.49 switches the mode, while 0.5 leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha2, 0.49f, 1)]
    [InlineData(KeyCode.Alpha2, 0.5f, 0)]
    [InlineData(KeyCode.Alpha3, 0.49f, 2)]
    [InlineData(KeyCode.Alpha3, 0.5f, 0)]
    public void DeviceRemoteReleaseSwitchesTheModeOnlyAfterAShortPress(KeyCode key, float heldSeconds, int mode)
    {
        using var s = new ManipulationScene(device: true);
        s.Input.Press(key).Frames();
        // The counter is written by hand after the press frame, so the release frame judges
        // exactly this value. The other key's counter is zeroed so that it cannot affect the case.
        s.Scene.Hub.instructionsButtonCounter = key == KeyCode.Alpha2 ? heldSeconds : 0f;
        s.Scene.Hub.closeButtonCounter = key == KeyCode.Alpha3 ? heldSeconds : 0f;

        s.Input.Release(key).Frames();

        Assert.Equal(mode, s.Panel.state);
        Assert.Equal(mode == 2 ? "Scale" : mode == 1 ? "Move" : "Rotate", SubTitle(s));
        AssertSelectedLook(s.Panel, mode);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(60, 0)]
    public void PanelJudgesAReleaseBeforeTheCounterOwnerClearsTheCounter(int heldFrames, int mode)
    {
        using var s = new ManipulationScene(device: true);
        // The owner goes on the hub's own object because it finds the InteractionManager with
        // GetComponent.
        s.Scene.Hub.GameObject.AddComponent<InstructionsHoldOwner>();

        // At 60 frames a second, 10 frames are about 0.17 s and count as short, while 60 frames
        // are about 1 s and count as long.
        s.Input.Hold(heldFrames, KeyCode.Alpha2);

        // The counter is already zero here, so the mode shows which value the panel saw. Had the
        // owner cleared it first, the 60-frame hold would have read as 0 s and selected Move.
        Assert.Equal(0f, s.Scene.Hub.instructionsButtonCounter);
        Assert.Equal(mode, s.Panel.state);
    }

    [Fact]
    public void DeviceShortZeroSelectsRotateWhateverTheOtherButtonsCounters()
    {
        using var s = new ManipulationScene(device: true);
        s.Panel.Right();
        // Both counters are far past the half second that blocks "2Button" and "3Button". The zero
        // button must still work, so its release may not consult them.
        s.Scene.Hub.instructionsButtonCounter = 5f;
        s.Scene.Hub.closeButtonCounter = 5f;

        s.Input.Hold(10, KeyCode.Alpha0);

        Assert.Equal(0, s.Panel.state);
        Assert.Equal("Rotate", SubTitle(s));
    }

    [Fact]
    public void PhoneRemoteButtonsLeaveTheModeAlone()
    {
        using var s = new ManipulationScene();
        // Without the device flag the same keys, even released after a single frame, must leave
        // the starting mode in place.
        s.Input.Hold(1, KeyCode.Alpha2, KeyCode.Alpha3);

        Assert.Equal(0, s.Panel.state);
    }

    [Fact]
    public void PhoneShowsTheHeadTrackingButtonOnlyWithThePanelAndSwitchesItsComponent()
    {
        using var s = new ManipulationScene();
        var button = s.Scene.Hub.FaceDetectionButton!;
        // The manager sits on the button object, and its Enabled flag is checked as well as the
        // object's active flag because the panel switches both.
        var manager = button.GetComponent<ObjectTrackingManager>()!;
        Assert.True(button.ActiveSelf);
        Assert.True(manager.Enabled);

        s.Scene.Hub.SelectInterfaceButton(1);
        Assert.False(button.ActiveSelf);
        Assert.False(manager.Enabled);

        s.Scene.Hub.SelectInterfaceButton(0);
        Assert.True(button.ActiveSelf);
        Assert.True(manager.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeviceAppPanelNeitherShowsNorHidesTheHeadTrackingButton(bool shown)
    {
        using var s = new ManipulationScene(device: true);
        var button = s.Scene.Hub.FaceDetectionButton!;
        // Both starting values are tried, since a panel that forced the button on or off would
        // still pass with one of them.
        button.SetActive(shown);

        s.Scene.Hub.SelectInterfaceButton(1);
        s.Scene.Hub.SelectInterfaceButton(0);
        s.Step();

        Assert.Equal(shown, button.ActiveSelf);
    }

    [Fact]
    public void RemovedHeadTrackingButtonCountsAsAbsent()
    {
        using var s = new ManipulationScene(faceTracking: false);
        Assert.Null(s.Scene.Hub.FaceDetectionButton);
        // The hub reports null, but the panel still holds a reference to the destroyed object.
        // Panel code therefore has to treat a destroyed button like a missing one.
        Assert.True(s.Panel.faceDetectionButton!.IsDestroyed);

        s.Scene.Hub.SelectInterfaceButton(1);
        s.Scene.Hub.SelectInterfaceButton(0);
        s.Step();

        // Hiding and showing the panel must go through with the button gone, so the log is
        // searched for error lines as well as checking that the panel is visible.
        Assert.DoesNotContain(s.Harness.Log.RecentLines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.True(s.Panel.GameObject.ActiveSelf);
    }

    private static string SubTitle(ManipulationScene s) => s.Panel.subItemTitle!.GetComponent<Text>()!.Value;

    private static void AssertSelectedLook(InterfaceObject panel, int mode)
    {
        for (var i = 0; i < panel.buttons.Length; i++)
        {
            // Exactly the button at the mode's index may carry its "on" sprite. Same compares
            // references, so an equal-looking copy of a sprite would fail.
            var expected = i == mode ? panel.onSprites[i] : panel.offSprites[i];
            Assert.Same(expected, panel.buttons[i].GetComponent<Image>()!.Sprite);
        }
    }

    /// <summary>Counts the enable hook of the object it sits on.</summary>
    private sealed class EnableProbe : Component
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }

    /// <summary>Counts "2Button" holds into the hub and clears the count on release, as the instructions control does.</summary>
    [ExecutionOrder(-50)]
    private sealed class InstructionsHoldOwner : Component
    {
        /// <summary>
        /// The release is tested before the hold, so the release frame clears the count and adds no
        /// time. The order of -50 on this class matters to the test above, which needs the panel to
        /// read the counter before it is cleared.
        /// </summary>
        protected override void Update()
        {
            var hub = GetComponent<InteractionManager>()!;
            if (Input.GetButtonUp("2Button"))
            {
                hub.instructionsButtonCounter = 0f;
            }
            else if (Input.GetButton("2Button"))
            {
                hub.instructionsButtonCounter += Time.DeltaTime;
            }
        }
    }
}
