using Quorvel.Engine.Input;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Core;

public class DesktopShortcutsTests
{
    private static SceneHarness Placed(bool device = false)
    {
        var h = new SceneHarness(new ViewerConfig(DeviceApp: device));
        h.Step(2);
        return h;
    }

    private static void Press(SceneHarness h, params KeyCode[] keys)
    {
        h.Step(new InputFrame().WithKeys(keys));
        h.Step(3);
    }

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.RightControl)]
    public void ControlOOpensTheFileBrowser(KeyCode control)
    {
        using var h = Placed();
        Press(h, control, KeyCode.O);
        Assert.True(h.Scene.Browser.IsOpen);
        Assert.False(h.Scene.Loader.loadingButtons!.ActiveSelf);
    }

    [Fact]
    public void AChordTappedWithinOneFrameCounts()
    {
        using var h = Placed();
        var frame = new InputFrame();
        frame.KeysTapped.UnionWith([KeyCode.LeftControl, KeyCode.O]);
        h.Step(frame);
        h.Step(3);
        Assert.True(h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void ControlOWaitsForTheMessageDialogToBeAnswered()
    {
        using var h = Placed();
        h.Scene.Dialog.ShowDialog("Unexpected Error", DialogType.ERROR);
        Press(h, KeyCode.LeftControl, KeyCode.O);
        Assert.False(h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void OWithoutControlOpensNothing()
    {
        using var h = Placed();
        Press(h, KeyCode.O);
        Assert.False(h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void ControlQAsksTheWindowToQuit()
    {
        using var h = Placed();
        Press(h, KeyCode.Q);
        Assert.False(h.World.Window.QuitRequested);
        Press(h, KeyCode.LeftControl, KeyCode.Q);
        Assert.True(h.World.Window.QuitRequested);
    }

    [Fact]
    public void F11SwitchesFullScreenOnAndOff()
    {
        using var h = Placed();
        Press(h, KeyCode.F11);
        Assert.True(h.World.Window.FullScreen);
        Press(h, KeyCode.F11);
        Assert.False(h.World.Window.FullScreen);
    }

    [Fact]
    public void TheDeviceAppHasNoneOfThem()
    {
        using var h = Placed(device: true);
        Press(h, KeyCode.LeftControl, KeyCode.O);
        Press(h, KeyCode.LeftControl, KeyCode.Q);
        Press(h, KeyCode.F11);
        Assert.False(h.Scene.Browser.IsOpen);
        Assert.False(h.World.Window.QuitRequested);
        Assert.False(h.World.Window.FullScreen);
    }
}
