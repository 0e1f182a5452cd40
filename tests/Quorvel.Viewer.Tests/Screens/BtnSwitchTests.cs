/*
 * Checks how a BtnSwitch drives the Button and Image that share its object. A helper builds the
 * three together in a silent world, and the test then selects, clicks, unselects and clicks again.
 * A counter on OnClick shows which clicks got through.
 */
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class BtnSwitchTests
{
    private static (BtnSwitch Switch, Button Button, Image Image) NewSwitch()
    {
        var world = new World(new Log { WriteToConsole = false });
        var g = world.CreateObject("Switch");
        g.AddComponent<RectTransform>();
        var image = g.AddComponent<Image>();
        var button = g.AddComponent<Button>();
        var sw = g.AddComponent<BtnSwitch>();
        // Two separate sprites, so that comparing the image's sprite tells the looks apart.
        sw.btn_on = new Sprite(new Texture2D(1, 1, [255, 0, 0, 255]));
        sw.btn_off = new Sprite(new Texture2D(1, 1, [0, 0, 255, 255]));
        return (sw, button, image);
    }

    [Fact]
    public void SelectingShowsTheOnLookAndStopsClicksUntilUnselected()
    {
        var (sw, button, image) = NewSwitch();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Selecting twice must end in the same state as selecting once.
        sw.Select();
        sw.Select();
        button.OnPointerClick();
        Assert.Equal((false, sw.btn_on, 0), (button.Interactable, image.Sprite, clicks));

        sw.UnSelect();
        button.OnPointerClick();
        Assert.Equal((true, sw.btn_off, 1), (button.Interactable, image.Sprite, clicks));
    }
}
