using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Plain clicks and key taps (press and release at once, no hold) reach the viewer's buttons.</summary>
public class ClickTests
{
    private static readonly (int R, int G, int B) Background = (0, 0, 0);

    private const int UntilStopped = 1_000_000;

    private static readonly (int X, int Y) MoveButton = (640, 708);
    private static readonly (int X, int Y) LightSelector = TouchLayout.Selector(Panels.Light);

    private static int Width((int First, int Last) span) => span.Last - span.First;

    private static int TitleWidth(Screenshot shot) => Width(shot.SpanDifferingFrom(Background, 35, 62, 400, 880, 60));

    private static int SubTitleWidth(Screenshot shot) => Width(shot.SpanDifferingFrom(Background, 72, 92, 400, 880, 60));

    /// <summary>Brightness of a mode button's face beside its icon: the selected one is filled with the accent colour.</summary>
    private static double ButtonFace(Screenshot shot, int centreX) => shot.MeanBrightness(centreX - 30, 680, centreX - 18, 692);

    private static Screenshot Untouched(params string[] extra)
    {
        using var viewer = new ViewerProcess().Run(60, extra);
        return viewer.Screenshot();
    }

    /// <summary>The viewer's last picture once the input's effect shows and stands still.</summary>
    private static Screenshot AfterInput(Action input, string effect, params string[] extra)
    {
        using var viewer = new ViewerProcess().Start(UntilStopped, extra).WaitForFirstFrame();
        new WindowPicture().After(input, effect);
        viewer.Stop();
        return viewer.Screenshot();
    }

    /// <summary>
    /// "Rotate" gives way to the shorter "Move", shown afresh: the sub-title that fades out a few seconds after each
    /// change would be shorter too, gone.
    /// </summary>
    private static void AssertTheShorterSubTitle(Screenshot before, Screenshot after) =>
        Assert.True(
            SubTitleWidth(after) < SubTitleWidth(before) * 0.92 && SubTitleWidth(after) > SubTitleWidth(before) * 0.4,
            $"sub-title {SubTitleWidth(before)} px wide before, {SubTitleWidth(after)} after");

    [DisplayFact]
    public void APlainClickOnTheMoveButtonSelectsMove()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        var before = Untouched();
        var after = AfterInput(() => XInput.Click(MoveButton), "Move selected");

        // "Rotate" gives way to the shorter "Move", and the filled face moves from the Rotate to the Move button.
        AssertTheShorterSubTitle(before, after);
        Assert.True(ButtonFace(before, 535) > ButtonFace(before, 640) + 40, "Rotate is selected at the start");
        Assert.True(ButtonFace(after, 640) > ButtonFace(after, 535) + 40, "Move is selected after the click");
    }

    [DisplayFact]
    public void APlainClickOnTheLightSelectorShowsTheLightPanel()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        var before = Untouched();
        var after = AfterInput(() => XInput.Click(LightSelector), "the light panel");

        // "Object" gives way to the shorter "Light", and the light-rotation slider's handle shows over the controls.
        Assert.True(TitleWidth(after) < TitleWidth(before) * 0.9, $"title {TitleWidth(before)} px wide before, {TitleWidth(after)} after");
        Assert.True(after.MeanBrightness(410, 604, 422, 616) > before.MeanBrightness(410, 604, 422, 616) + 100, "the slider's handle is shown");
    }

    [DisplayFact]
    public void AKeyTapOfTwoSelectsMoveInTheDeviceApp()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        var before = Untouched("--device");
        var after = AfterInput(() => XInput.Tap("2"), "Move selected", "--device");
        AssertTheShorterSubTitle(before, after);
    }
}
