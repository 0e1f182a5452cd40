using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The lighting, background and animation panels and the close button, driven by real X input.</summary>
public class PanelTests
{
    private const int UntilStopped = 1_000_000;

    // At 1280 × 800: the selector bar's buttons, the panels' three buttons, the lighting card's middle line.
    private static readonly (int X, int Y) LightSelector = TouchLayout.Selector(Panels.Light);
    private static readonly (int X, int Y) AnimationSelector = TouchLayout.Selector(Panels.Animation);
    private static readonly (int X, int Y) SecondButton = (640, 708);
    private static readonly (int X, int Y) ThirdButton = (745, 708);
    private static readonly (int X, int Y) CloseButton = (50, 105);
    private const int CardLine = 610;

    private static double Model(Screenshot shot) => shot.MeanBrightness(540, 260, 740, 480);

    private static ViewerProcess Started(params string[] extra) => new ViewerProcess().Start(UntilStopped, extra).WaitForFirstFrame();

    [DisplayFact]
    public void OnTheDeviceTheRemoteBrightensAndDarkensTheModelAndTurnsTheBackgroundWhite()
    {
        using var viewer = Started("--device");
        var picture = new WindowPicture();
        picture.After(() => XInput.Click(TouchLayout.Selector(Panels.Light, device: true)), "the light panel");
        var start = picture.After(() => XInput.Tap("2"), "the brightness slider");
        var brighter = picture.After(() => XInput.HoldKey("Right", TimeSpan.FromMilliseconds(1200)), "the brightness raised");
        var darker = picture.After(() => XInput.HoldKey("Left", TimeSpan.FromMilliseconds(2000)), "the brightness lowered");
        picture.After(() => XInput.Tap("3"), "the background colours");

        // One flick steps the colour once, however long the stick is held past the step.
        XInput.HoldKeyUntil("Right", () => Screenshot.Difference(ScreenGrab.Window().Pixel(1000, 200), (255, 255, 255)) < 10, TimeSpan.FromSeconds(5));
        var white = picture.Changed("the next background colour");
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
        var picture = new WindowPicture();
        picture.After(() => XInput.Click(LightSelector), "the light panel");
        var middle = picture.After(() => XInput.Click(SecondButton), "the brightness slider");

        // A click on the track puts the handle there.
        var high = picture.After(() => XInput.Click((875, CardLine)), "the handle at the high end");
        var low = picture.After(() => XInput.Click((405, CardLine)), "the handle at the low end");
        viewer.Stop();

        Assert.True(Model(high) > Model(middle) + 8, $"model {Model(middle):F0} in the middle, {Model(high):F0} at the high end");
        Assert.True(Model(low) < Model(middle) - 8, $"model {Model(middle):F0} in the middle, {Model(low):F0} at the low end");
    }

    [DisplayFact]
    public void WhiteGivesAWhiteBackgroundAndDarkGreyTexts()
    {
        using var viewer = Started();
        var picture = new WindowPicture();
        picture.After(() => XInput.Click(LightSelector), "the light panel");
        picture.After(() => XInput.Click(ThirdButton), "the background colours");

        // White is the item beside the middle one, 112 canvas units (79 pixels) to the right.
        picture.After(() => XInput.Click((719, CardLine)), "the white background");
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
        var picture = new WindowPicture();
        var shown = picture.Still();
        var hidden = picture.After(() => XInput.Click(CloseButton), "the panels hidden");
        var back = picture.After(() => XInput.Click(CloseButton), "the panels back");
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

        var picture = new WindowPicture();
        picture.After(() => XInput.Click(TouchLayout.Selector(Panels.Light, width: width, height: height)), "the light panel");
        picture.After(() => XInput.Click(At(middle, 40 + 75 + 15)), "the brightness slider");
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
        using var viewer = new ViewerProcess().Start(UntilStopped, "--load", TestData.Model("fbx/huesitos.fbx")).WaitForLog("Model placed: huesitos.fbx");
        new WindowPicture().After(() => XInput.Click(AnimationSelector), "the animation panel");
        XInput.Click(SecondButton);
        viewer.WaitForLog("Play Animation");

        // Played, the character goes on moving: a later picture differs from the first in the model's region.
        var first = ScreenGrab.Window();
        var second = first;
        var changed = 0;
        Wait.Until(
            () => (changed = Screenshot.ChangedSamples(first, second = ScreenGrab.Window(), 300, 150, 940, 650)) > 200,
            () => $"the played character to move ({changed} sampled pixels changed in the model's region)");
        viewer.Stop();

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
