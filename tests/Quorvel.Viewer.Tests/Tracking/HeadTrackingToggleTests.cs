/*
 * Checks that head tracking is off when the scene starts, in both configurations, and that the
 * device hub switches it on and off. The tests press the hub button, step the scene, and then
 * compare the manager's flag and state with the visibility of the tracking object, slider and
 * title, which must change together.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class HeadTrackingToggleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadTrackingStartsOffWithItsSliderAndTitleHidden(bool device)
    {
        using var harness = new SceneHarness(new ViewerConfig(DeviceApp: device));
        harness.Step(3);
        var manager = harness.Scene.TrackingManager;
        Assert.False(manager.useObjectTrackingSystemFlag);
        Assert.False(harness.Scene.TrackingSystem.ActiveSelf);
        Assert.False(manager.sensitivitySlider!.ActiveSelf);
        Assert.False(manager.title!.ActiveSelf);
    }

    [Fact]
    public void TheDeviceHubTogglesHeadTrackingOnAndOffWithItsSliderAndTitle()
    {
        using var harness = new SceneHarness(new ViewerConfig(DeviceApp: true));
        harness.Step();
        var manager = harness.Scene.TrackingManager;
        // The same button number serves both directions: the first press turns tracking on, the
        // second turns it off and leaves the hub with interface 0 selected.
        harness.Scene.Hub.SelectInterfaceButton(3);
        harness.Step();
        Assert.True(manager.useObjectTrackingSystemFlag);
        Assert.True(harness.Scene.TrackingSystem.ActiveSelf);
        Assert.True(manager.sensitivitySlider!.ActiveSelf);
        Assert.True(manager.title!.ActiveSelf);
        Assert.Equal(TrackingState.FACE_DETECTION, manager.trackingState);

        harness.Scene.Hub.SelectInterfaceButton(3);
        harness.Step();
        Assert.False(harness.Scene.TrackingSystem.ActiveSelf);
        Assert.False(manager.sensitivitySlider.ActiveSelf);
        Assert.False(manager.title.ActiveSelf);
        Assert.Equal(TrackingState.DISABLED, manager.trackingState);
        Assert.Equal(0, harness.Scene.Hub.selectedInterface);
    }
}
