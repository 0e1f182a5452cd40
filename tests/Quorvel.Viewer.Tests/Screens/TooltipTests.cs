/*
 * Checks when tooltips appear in the viewer and that the selector of the shown panel is lit. Tests
 * find a button's centre with CentreOf, rest the scripted mouse there for a number of frames and
 * read TooltipView.Shown, which is null when there is no tooltip. The device app must have no such
 * view.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Tests.Screens;

public class TooltipTests
{
    /// <summary>
    /// Half the size is added to the lower corner in local units before ScreenPoint converts the
    /// result, so scaling is applied to the whole point. The named object must exist and be laid
    /// out, or the lookup throws.
    /// </summary>
    private static Vector2 CentreOf(SceneHarness h, string name)
    {
        var placement = UiLayout.PlacementOf(h.World, h.World.Find(name)!.GetComponent<RectTransform>()!)!.Value;
        return placement.ScreenPoint(placement.LocalMin + placement.Size / 2);
    }

    [Fact]
    public void AnIconButtonsNameShowsAfterTheMouseRestsOnItAndGoesWhenItLeaves()
    {
        using var h = new SceneHarness();
        h.Step(2);
        var view = h.World.FindObjectsOfType<TooltipView>().Single();
        var folder = CentreOf(h, "LoadButtonLittle");

        // After 21 frames at rest nothing may show yet, and after 51 the name must. The delay may
        // lie anywhere between, so small changes to it do not break the test.
        h.Input.MoveTo(folder + new Vector2(1, 0)).Frames(21);
        Assert.Null(view.Shown);
        h.Input.Frames(30);
        Assert.Equal("Open a model (Ctrl+O)", view.Shown);

        h.Input.MoveTo(new Vector2(640, 400)).Frames();
        Assert.Null(view.Shown);
    }

    [Fact]
    public void APressedButtonAndACaptionedButtonShowNone()
    {
        using var h = new SceneHarness();
        h.Step(2);
        var view = h.World.FindObjectsOfType<TooltipView>().Single();
        var selector = CentreOf(h, "ObjectSelector");
        h.Input.MoveTo(selector).Frames(60);
        Assert.Null(view.Shown);

        var folder = CentreOf(h, "LoadButtonLittle");
        // This same button shows a tooltip when the mouse merely rests on it for 51 frames, so
        // after 60 frames only the held button can explain its absence.
        h.Input.MoveTo(folder).PressButton().Frames(60);
        Assert.Null(view.Shown);
    }

    [Fact]
    public void ATooltipNearTheWindowsEdgeStaysInsideIt()
    {
        using var h = new SceneHarness();
        h.Step(2);
        var view = h.World.FindObjectsOfType<TooltipView>().Single();
        var face = CentreOf(h, "FaceDetectionButton");
        h.Input.MoveTo(face).Frames(60);
        Assert.Equal("Head tracking", view.Shown);
        var bounds = UiLayout.PlacementOf(h.World, view.box)!.Value.Bounds();
        // Only the right edge and the low end of Y are tight limits here. The extra half pixel
        // allows for rounding in the layout.
        Assert.InRange(bounds.Max.X, 0, 1280.5f);
        Assert.InRange(bounds.Min.Y, -0.5f, 800);
    }

    [Fact]
    public void TheSelectorOfThePanelOnShowIsLit()
    {
        using var h = new SceneHarness();
        h.Step(2);
        var hub = h.Scene.Hub;
        Color Face(int i) => hub.interfaceButtons[i].TargetGraphic!.Color;
        Assert.Equal(Theme.AccentDark, Face(Panels.Object));
        Assert.Equal(Theme.ButtonIdle, Face(Panels.Light));

        // The selection is changed through the hub, and a frame runs before the colours are read.
        // Both selectors are checked, so the old one has to go back to idle as the new one lights
        // up.
        hub.SelectInterfaceButton(Panels.Light);
        h.Step();
        Assert.Equal(Theme.ButtonIdle, Face(Panels.Object));
        Assert.Equal(Theme.AccentDark, Face(Panels.Light));
    }

    [Fact]
    public void TheDeviceAppHasNoTooltips()
    {
        using var h = new SceneHarness(new ViewerConfig(DeviceApp: true));
        h.Step(2);
        // Inactive objects are included, so the view must be absent and not just hidden.
        Assert.Empty(h.World.FindObjectsOfType<TooltipView>(includeInactive: true));
    }
}
