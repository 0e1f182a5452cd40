/*
 * Pins down how the hub picks one of four panels: 0 is where a reset lands, 1 lighting, 2
 * animations and 3 recording. Each test builds its own HubFixture, usually calls ResetInteractions
 * to reach the starting panel, then selects by number or steps with DownButton. The outcome
 * depends on the device app, head tracking and an animated model, and on the device some
 * selections toggle head tracking instead of showing their panel.
 */
namespace Quorvel.Viewer.Tests.Core;

public class InteractionManagerTests
{
    [Fact]
    public void CreationSwitchesEveryPanelOffAndLogsTheConfiguration()
    {
        var f = new HubFixture(device: true, faceTracking: true);
        // No frame has been stepped yet, so this is the work of activation alone.
        Assert.Equal(0, f.ShownPanelCount);
        Assert.True(f.World.Log.Contains("quorvelDeviceApp=True, mirrorMode=False, useFaceTracking=True"));
        Assert.Same(f.Tracking, f.Hub.objectTrackingManager);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void RecordingCoverIsShownFromCreationOnlyInTheDeviceApp(bool device, bool coverShown) =>
        Assert.Equal(coverShown, new HubFixture(device, faceTracking: true).Hub.disabledRecordingCanvas!.ActiveSelf);

    /// <summary>
    /// Selector 3 is the fourth. On the device it gets no click listener, while the other rows each
    /// have exactly one.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 1)]
    [InlineData(true, 3, 0)]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 1)]
    public void SelectorClicksAreBoundExceptTheFourthOnTheDevice(bool device, int selector, int listeners) =>
        Assert.Equal(listeners, new HubFixture(device, faceTracking: true).Hub.interfaceButtons[selector].OnClick.ListenerCount);

    // device, faceTracking, animated, select → shown panel, head tracking toggled
    [Theory]
    [InlineData(false, true, false, 0, 0, false)]
    [InlineData(false, true, false, 1, 1, false)]
    [InlineData(false, true, true, 2, 2, false)]
    [InlineData(false, true, false, 2, 1, false)]
    [InlineData(true, true, false, 2, 0, true)]
    [InlineData(true, false, false, 2, 1, false)]
    [InlineData(false, true, false, 3, 3, false)]
    [InlineData(true, true, false, 3, 0, true)]
    [InlineData(true, false, false, 3, 1, false)]
    [InlineData(false, true, false, 4, 1, false)]
    [InlineData(false, true, false, -1, 1, false)]
    public void SelectInterfaceButtonFollowsTheTable(bool device, bool faceTracking, bool animated, int select, int expectedPanel, bool toggled)
    {
        var f = new HubFixture(device, faceTracking, animated);
        f.Hub.ResetInteractions();
        // Starts from panel 1, so an ignored selection shows up as 1 and a return to the first
        // panel as 0. With no animated model, selecting 2 off the device stays at 1; on the device
        // with head tracking it toggles tracking and goes to 0. The numbers 4 and -1 are ignored.
        f.Hub.SelectInterfaceButton(1);
        f.Hub.SelectInterfaceButton(select);
        Assert.Equal(expectedPanel, f.ShownPanel);
        Assert.Equal(expectedPanel, f.Hub.selectedInterface);
        Assert.Equal(1, f.ShownPanelCount);
        Assert.Equal(toggled, f.Tracking.useObjectTrackingSystemFlag);
    }

    [Fact]
    public void HeadTrackingToggleSwitchesTheButtonOnAndTogglesBack()
    {
        var f = new HubFixture(device: true, faceTracking: true);
        f.Hub.ResetInteractions();
        // Switched off by hand first, so that finding it on afterwards proves the selection did
        // it.
        f.Hub.FaceDetectionButton!.SetActive(false);
        f.Hub.SelectInterfaceButton(3);
        Assert.True(f.Hub.FaceDetectionButton.ActiveSelf);
        Assert.True(f.Tracking.useObjectTrackingSystemFlag);
        f.Hub.SelectInterfaceButton(3);
        Assert.False(f.Tracking.useObjectTrackingSystemFlag);
    }

    // selectedInterface before, animated, faceTracking → next panel shown (or unchanged)
    [Theory]
    [InlineData(0, false, false, 1)]
    [InlineData(1, true, false, 2)]
    [InlineData(1, false, false, 0)]
    [InlineData(2, true, false, 0)]
    public void DownButtonStepsThroughThePanelsOnThePhoneApp(int from, bool animated, bool faceTracking, int expected)
    {
        var f = new HubFixture(device: false, faceTracking, animated);
        f.Hub.ResetInteractions();
        f.Hub.SelectInterfaceButton(from);
        // From 1 the next panel is 2 with an animated model and 0 without one; from 2 it returns
        // to 0.
        f.Hub.DownButton();
        Assert.Equal(expected, f.ShownPanel);
    }

    [Fact]
    public void DownButtonOnTheDeviceWithoutAnimationsTogglesHeadTrackingAfterLighting()
    {
        var f = new HubFixture(device: true, faceTracking: true);
        f.Hub.ResetInteractions();
        f.Hub.DownButton();
        Assert.Equal(1, f.ShownPanel);
        // This second press would reach animations, but the model has none, so on the device it
        // toggles head tracking and returns to the first panel.
        f.Hub.DownButton();
        Assert.Equal(0, f.ShownPanel);
        Assert.True(f.Tracking.useObjectTrackingSystemFlag);
    }

    [Fact]
    public void DownButtonOnTheRecordingPanelChangesNothing()
    {
        var f = new HubFixture(device: false, faceTracking: true);
        f.Hub.ResetInteractions();
        f.Hub.SelectInterfaceButton(3);
        // An unchanged panel number alone would not show a repeated selection, since that runs the
        // hooks again; the enable count does.
        var enables = f.Probes[3].Enables;
        f.Hub.DownButton();
        Assert.Equal(3, f.ShownPanel);
        Assert.Equal(enables, f.Probes[3].Enables);
    }

    [Fact]
    public void SelectingTheShownPanelRunsItsHooksAgain()
    {
        var f = new HubFixture(device: false, faceTracking: true);
        f.Hub.ResetInteractions();
        f.Hub.SelectInterfaceButton(1);
        // Taken after the panel is already shown, so the differences below come from the second
        // selection only.
        var (enables, disables) = (f.Probes[1].Enables, f.Probes[1].Disables);
        f.Hub.SelectInterfaceButton(1);
        Assert.Equal(enables + 1, f.Probes[1].Enables);
        Assert.Equal(disables + 1, f.Probes[1].Disables);
        Assert.Equal(1, f.ShownPanel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetInteractionsRunsEveryPanelOnceAndOffersAnimationsOnlyForAnAnimatedModel(bool animated)
    {
        var f = new HubFixture(device: false, faceTracking: true, animated);
        // Creation has already run some hooks, so both counters are read before the reset.
        var enablesBefore = f.Probes.Select(p => p.Enables).ToArray();
        var disablesBefore = f.Probes.Select(p => p.Disables).ToArray();
        f.Hub.ResetInteractions();
        // Every panel is switched on and off once, then the first is switched on to stay: two
        // enables for panel 0, one for each other, and one disable for all four.
        Assert.Equal([2, 1, 1, 1], f.Probes.Select((p, i) => p.Enables - enablesBefore[i]));
        Assert.Equal([1, 1, 1, 1], f.Probes.Select((p, i) => p.Disables - disablesBefore[i]));
        Assert.Equal(0, f.ShownPanel);
        Assert.Equal(animated, f.Hub.isAnimation);
        Assert.Equal(animated, f.Hub.interfaceButtons[2].Interactable);
        Assert.Equal(!animated, f.Hub.disabledAnimCanvas!.ActiveSelf);
    }

    [Fact]
    public void AModelWithoutAnimationsAfterAnAnimatedOneCoversTheAnimationSelector()
    {
        var f = new HubFixture(device: false, faceTracking: true, animatedModel: true);
        f.Hub.ResetInteractions();
        f.Hub.SelectInterfaceButton(2);
        // Stands for loading a model without animations next; the hub learns of it only at the
        // reset that follows.
        f.Loader.animatedModel = null;
        f.Hub.ResetInteractions();
        Assert.False(f.Hub.isAnimation);
        Assert.True(f.Hub.disabledAnimCanvas!.ActiveSelf);
        Assert.Equal(0, f.ShownPanel);
        f.Hub.SelectInterfaceButton(2);
        // Selecting animations now leaves the first panel in place.
        Assert.Equal(0, f.ShownPanel);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutHeadTrackingTheButtonIsRemovedBeforeTheFirstFrame(bool faceTracking, bool removed)
    {
        var f = new HubFixture(device: true, faceTracking);
        // The reference is kept because the button is checked after it may have been destroyed.
        var button = f.Hub.FaceDetectionButton!;
        // The removal is expected within this one step, and only when head tracking is off.
        f.Step();
        Assert.Equal(removed, button.IsDestroyed);
    }
}
