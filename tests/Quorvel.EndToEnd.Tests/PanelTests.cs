using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The lighting, background and animation panels and the close button, driven by real X input.</summary>
public class PanelTests
{
    private const int UntilStopped = 1_000_000;

    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(500);

    // At 1280 × 800: the selector bar's buttons, the panels' three buttons, the lighting card's middle line.
    private static readonly (int X, int Y) LightSelector = TouchLayout.Selector(Panels.Light);
    private static readonly (int X, int Y) AnimationSelector = TouchLayout.Selector(Panels.Animation);
    private static readonly (int X, int Y) SecondButton = (640, 708);
    private static readonly (int X, int Y) ThirdButton = (745, 708);
    private static readonly (int X, int Y) CloseButton = (50, 105);
    private const int CardLine = 610;

    private static double Model(Screenshot shot) => shot.MeanBrightness(540, 260, 740, 480);

    private static ViewerProcess Started(params string[] extra)
    {
        Assert.True(ScreenGrab.Available, "xdotool and ffmpeg are needed (scripts/test.sh installs them)");
        var viewer = new ViewerProcess().Start(UntilStopped, extra).WaitForFirstFrame();
        Thread.Sleep(Settle);
        return viewer;
    }

    private static Screenshot Grab(ViewerProcess viewer, string name)
    {
        Thread.Sleep(Settle);
        return ScreenGrab.Window(Path.Combine(viewer.Folder, name + ".png"));
    }

    [DisplayFact]
    public void OnTheDeviceTheRemoteBrightensAndDarkensTheModelAndTurnsTheBackgroundWhite()
    {
        using var viewer = Started("--device");
        XInput.Click(TouchLayout.Selector(Panels.Light, device: true));
        Thread.Sleep(Settle);
        XInput.Tap("2");
        var start = Grab(viewer, "start");
        XInput.HoldKey("Right", TimeSpan.FromMilliseconds(1200));
        var brighter = Grab(viewer, "brighter");
        XInput.HoldKey("Left", TimeSpan.FromMilliseconds(2000));
        var darker = Grab(viewer, "darker");
        XInput.Tap("3");
        Thread.Sleep(Settle);

        // One flick steps the colour once, however long the stick is held past the step.
        var shot = Path.Combine(viewer.Folder, "flick.png");
        XInput.HoldKeyUntil("Right", () => Screenshot.Difference(ScreenGrab.Window(shot).Pixel(1000, 200), (255, 255, 255)) < 10, TimeSpan.FromSeconds(5));
        var white = Grab(viewer, "white");
        viewer.Stop();

        Assert.True(Model(brighter) > Model(start) + 8, $"model {Model(start):F0} at the start, {Model(brighter):F0} after Right");
        Assert.True(Model(darker) < Model(start) - 8, $"model {Model(start):F0} at the start, {Model(darker):F0} after Left");
        Assert.True(Screenshot.Difference(white.Pixel(1000, 200), (255, 255, 255)) < 10, $"background {white.Pixel(1000, 200)}");
        Assert.True(Screenshot.Difference(start.Pixel(1000, 200), (0, 0, 0)) < 10, $"background {start.Pixel(1000, 200)} at the start");
    }

    [DisplayFact]
    public void TheBrightnessSlidersEndsGiveADarkerAndABrighterModel()
    {
        using var viewer = Started();
        XInput.Click(LightSelector);
        Thread.Sleep(Settle);
        XInput.Click(SecondButton);
        var middle = Grab(viewer, "middle");

        // A click on the track puts the handle there.
        XInput.Click((875, CardLine));
        var high = Grab(viewer, "high");
        XInput.Click((405, CardLine));
        var low = Grab(viewer, "low");
        viewer.Stop();

        Assert.True(Model(high) > Model(middle) + 8, $"model {Model(middle):F0} in the middle, {Model(high):F0} at the high end");
        Assert.True(Model(low) < Model(middle) - 8, $"model {Model(middle):F0} in the middle, {Model(low):F0} at the low end");
    }

    [DisplayFact]
    public void WhiteGivesAWhiteBackgroundAndDarkGreyTexts()
    {
        using var viewer = Started();
        XInput.Click(LightSelector);
        Thread.Sleep(Settle);
        XInput.Click(ThirdButton);
        Thread.Sleep(Settle);

        // White is the item beside the middle one, 112 canvas units (79 pixels) to the right.
        XInput.Click((719, CardLine));
        Thread.Sleep(Settle);
        viewer.Stop();
        var shot = viewer.Screenshot();

        Assert.True(Screenshot.Difference(shot.Pixel(1000, 200), (255, 255, 255)) < 10, $"background {shot.Pixel(1000, 200)}");

        // The word mark and the title are drawn in dark grey: their darkest pixels are near (51, 51, 51), not black.
        foreach (var (name, x0, y0, x1, y1) in new[] { ("word mark", 30, 30, 150, 62), ("title", 590, 34, 690, 62) })
        {
            var darkest = Darkest(shot, x0, y0, x1, y1);
            Assert.InRange(darkest, 35, 90);
        }
    }

    [DisplayFact]
    public void TheCloseButtonHidesThePanelsAndBringsThemBack()
    {
        using var viewer = Started();
        var shown = Grab(viewer, "shown");
        XInput.Click(CloseButton);
        var hidden = Grab(viewer, "hidden");
        XInput.Click(CloseButton);
        var back = Grab(viewer, "back");
        viewer.Stop();

        // The selector bar on the left and the controls bar at the bottom go and come back; the close button stays.
        foreach (var (x, y) in new[] { LightSelector, (470, 720) })
        {
            Assert.True(Screenshot.Difference(hidden.Pixel(x, y), (0, 0, 0)) < 10, $"({x}, {y}) is {hidden.Pixel(x, y)} while hidden");
            Assert.True(Screenshot.Difference(back.Pixel(x, y), shown.Pixel(x, y)) < 10, $"({x}, {y}) is {back.Pixel(x, y)} after, {shown.Pixel(x, y)} before");
        }

        Assert.True(hidden.MeanBrightness(40, 95, 60, 115) > 30, "the close button stays to bring the interface back");
    }

    [DisplayTheory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheLightingPanelSitsInsideTheWindowAtCommonSizes(int width, int height)
    {
        using var viewer = Started("--width", width.ToString(), "--height", height.ToString());
        // Canvas units scale with the window from 1920 × 1080; positions below are in them, from the bottom left.
        var scale = MathF.Sqrt(width / 1920f * (height / 1080f));
        var (middle, top) = (width / scale / 2, height / scale);
        (int X, int Y) At(float x, float y) => ((int)(x * scale), height - (int)(y * scale));

        XInput.Click(TouchLayout.Selector(Panels.Light, width: width, height: height));
        Thread.Sleep(Settle);
        XInput.Click(At(middle, 40 + 75 + 15));
        Thread.Sleep(Settle);
        viewer.Stop();

        // The viewer's own picture: the whole window at its size, whatever part of it the screen shows.
        var shot = viewer.Screenshot();
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The brightness slider's handle, white, sits on the card's middle line at the slider's middle.
        var (hx, hy) = At(middle, 210 + 60);
        Assert.True(shot.MeanBrightness(hx - 3, hy - 3, hx + 3, hy + 3) > 200, $"handle at ({hx}, {hy}) is {shot.Pixel(hx, hy)}");

        // The card and the controls bar stand out from the black background, one above the other, with a gap between.
        var (cx, cy) = At(middle - 440, 210 + 60);
        var (bx, by) = At(middle - 250, 40 + 10);
        var (gx, gy) = At(middle - 250, 200);
        Assert.True(shot.MeanBrightness(cx - 2, cy - 2, cx + 2, cy + 2) > 8, $"card at ({cx}, {cy})");
        Assert.True(shot.MeanBrightness(bx - 2, by - 2, bx + 2, by + 2) > 8, $"controls at ({bx}, {by})");
        Assert.True(shot.MeanBrightness(gx - 2, gy - 2, gx + 2, gy + 2) < 4, $"gap at ({gx}, {gy}) is {shot.Pixel(gx, gy)}");

        // The title is on screen at the top middle.
        var (tx, ty) = At(middle, top - 70);
        Assert.True(shot.MeanBrightness(tx - 40, ty - 10, tx + 40, ty + 10) > 20, "the title shows");
    }

    [DisplayFact]
    public void AnAnimatedCharacterMovesWhenPlayedAndStaysInView()
    {
        Assert.True(ScreenGrab.Available, "xdotool and ffmpeg are needed (scripts/test.sh installs them)");
        using var viewer = new ViewerProcess().Start(UntilStopped, "--load", TestData.Model("fbx/huesitos.fbx")).WaitForLog("Model placed: huesitos.fbx");
        Thread.Sleep(Settle);
        XInput.Click(AnimationSelector);
        Thread.Sleep(Settle);
        XInput.Click(SecondButton);
        var first = Grab(viewer, "first");
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var second = Grab(viewer, "second");
        viewer.Stop();

        Assert.Contains("Play Animation", viewer.Log);
        var changed = 0;
        for (var y = 150; y < 650; y += 2)
        {
            for (var x = 300; x < 940; x += 2)
            {
                changed += Screenshot.Difference(first.Pixel(x, y), second.Pixel(x, y)) > 40 ? 1 : 0;
            }
        }

        Assert.True(changed > 200, $"{changed} sampled pixels changed in the model's region");

        // In both pictures the model lies wholly inside the view between the panels: it shows, and the edges of
        // that region are clear of it.
        foreach (var shot in new[] { first, second })
        {
            Assert.True(shot.FractionDifferingFrom((0, 0, 0), 300, 150, 940, 650) > 0.05, "the model is in view");
            foreach (var (x0, y0, x1, y1) in new[] { (150, 130, 930, 136), (150, 644, 930, 650), (150, 130, 156, 650), (924, 130, 930, 650) })
            {
                Assert.True(shot.FractionDifferingFrom((0, 0, 0), x0, y0, x1, y1) < 0.01, $"the model reaches the edge ({x0}, {y0})-({x1}, {y1})");
            }
        }
    }

    private static int Darkest(Screenshot shot, int x0, int y0, int x1, int y1)
    {
        var darkest = 255;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                darkest = Math.Min(darkest, (r + g + b) / 3);
            }
        }

        return darkest;
    }
}
