using System.Runtime.Versioning;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The touch/mouse app as a desktop application: its title, shortcuts, link and messages, with real X input.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DesktopAppTests : IDisposable
{
    private const int UntilStopped = 1_000_000;

    // At 1280 × 800: the word mark at the top left, the Move button, and a spot of the window beside the panels.
    private static readonly (int X, int Y) WordMark = (90, 45);
    private static readonly (int X, int Y) MoveButton = (640, 708);
    private static readonly (int X, int Y) Aside = (1200, 300);

    private static readonly (int R, int G, int B) Knot = (0x2E, 0xC4, 0xB6);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static void WaitForTitle(string title) =>
        Wait.Until(() => XInput.WindowName() == title, () => $"the title '{title}' (it reads '{XInput.WindowName()}')");

    /// <summary>The mean position of the start model's teal pixels in the middle of the window.</summary>
    private static (double X, double Y) KnotCentre(Screenshot shot)
    {
        double x = 0, y = 0;
        var count = 0;
        for (var py = 100; py < 660; py += 2)
        {
            for (var px = 200; px < 1100; px += 2)
            {
                if (Screenshot.Difference(shot.Pixel(px, py), Knot) < 90)
                {
                    (x, y, count) = (x + px, y + py, count + 1);
                }
            }
        }

        Assert.True(count > 500, "the knot is in view");
        return (x / count, y / count);
    }

    private static int ChangedPixels(Screenshot a, Screenshot b) => Screenshot.ChangedSamples(a, b, 300, 150, 980, 650);

    /// <summary>
    /// Runs the viewer with the start model, gives it the inputs one after another, each once the last one's effect
    /// stands still, and returns its last picture, taken with the pointer aside.
    /// </summary>
    private static Screenshot After(params (Action Input, string Effect)[] steps)
    {
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        var picture = new WindowPicture();
        XInput.Move(Aside);
        picture.Still();
        foreach (var (input, effect) in steps)
        {
            picture.After(
                () =>
                {
                    input();
                    XInput.Move(Aside);
                },
                effect);
        }

        viewer.Stop();
        return viewer.Screenshot();
    }

    private static readonly (Action, string) Turn = (() => XInput.Drag(1, (560, 380), (760, 420)), "the model turned");
    private static readonly (Action, string) Scale = (() => XInput.Drag(3, (640, 380), (760, 380)), "the model scaled");

    [DisplayFact(tool: "xdotool")]
    public void HomeAfterATurnMoveAndScaleShowsThePlacedPictureAgain()
    {
        var placed = After();
        var turned = After(Turn, Scale);
        var home = After(Turn, Scale, (() => XInput.Tap("Home"), "the model back where it was placed"));

        Assert.True(ChangedPixels(placed, turned) > 2000, "the drags changed the picture");
        Assert.True(ChangedPixels(placed, home) < 40, $"{ChangedPixels(placed, home)} pixels differ from the placed picture after Home");
    }

    [DisplayFact(tool: "xdotool")]
    public void InMoveModeTheGrabbedPointStaysUnderThePointer()
    {
        var placed = After();
        var moved = After((() => XInput.Click(MoveButton), "Move selected"), (() => XInput.Drag(1, (600, 360), (800, 460), steps: 5), "the model moved"));

        var (x0, y0) = KnotCentre(placed);
        var (x1, y1) = KnotCentre(moved);
        Assert.InRange(x1 - x0, 192, 208);
        Assert.InRange(y1 - y0, 92, 108);
    }

    [DisplayFact(tool: "xdotool")]
    public void F12SavesAPictureOfTheViewWithoutTheInterfaceIntoThePicturesFolder()
    {
        var pictures = temp.File("My Pictures");
        temp.Write("xdg/user-dirs.dirs", $"XDG_PICTURES_DIR=\"{pictures}\"\n");
        using var viewer = new ViewerProcess();
        viewer.Environment["XDG_CONFIG_HOME"] = temp.File("xdg");
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        new WindowPicture().Still();
        XInput.Tap("F12");
        viewer.WaitForLog("Saved picture to: " + pictures + "/Quorvel-");
        viewer.WaitForLog("Dialog detail: " + pictures + "/Quorvel-").Stop();

        var picture = new Screenshot(Assert.Single(Directory.GetFiles(pictures, "Quorvel-*.png")));
        var window = viewer.Screenshot();
        Assert.Equal((1280, 800), (picture.Width, picture.Height));

        // The model is there; the word mark and the mode buttons, which the window shows, are not.
        Assert.True(picture.FractionDifferingFrom(Knot, 500, 240, 800, 540, 70) < 0.8, "the knot is in the picture");
        Assert.Equal(0, picture.FractionDifferingFrom((0, 0, 0), 40, 30, 140, 60));
        Assert.Equal(0, picture.FractionDifferingFrom((0, 0, 0), 460, 680, 820, 760));
        Assert.True(window.FractionDifferingFrom((0, 0, 0), 460, 680, 820, 760) > 0.3, "the window shows the mode buttons");
    }

    [DisplayFact(tool: "xdotool")]
    public void TheMouseRestingOnTheFolderButtonShowsItsName()
    {
        Assert.True(ScreenGrab.Available, "xdotool is needed (scripts/test.sh installs it)");
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        XInput.Move(TouchLayout.LoadButtonLittle);
        var before = ScreenGrab.Window();

        // Below and right of the pointer a light label on a dark box appears after the short hover.
        var (x, y) = TouchLayout.LoadButtonLittle;
        Wait.Until(() => ScreenGrab.Window().FractionDifferingFrom((0xFF, 0xFF, 0xFF), x + 20, y + 30, x + 200, y + 48, 200) <= 0.97, "a tooltip beside the folder button");

        Assert.True(before.FractionDifferingFrom((0xFF, 0xFF, 0xFF), x + 20, y + 30, x + 200, y + 48, 200) > 0.99, "nothing was written there before");
        XInput.Move(Aside);
        viewer.Stop();
    }

    [DisplayFact(tool: "xdotool")]
    public void F11FillsTheScreenAndSwitchesBack()
    {
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        new WindowPicture().Still();
        XInput.Tap("F11");
        Wait.Until(() => XInput.WindowSize() == (1920, 1080), () => $"the window to fill the screen (it is {XInput.WindowSize()})");
        XInput.Tap("F11");
        Wait.Until(() => XInput.WindowSize() == (1280, 800), () => $"the window back at 1280 × 800 (it is {XInput.WindowSize()})");

        viewer.Stop();
    }

    [DisplayFact(tool: "xdotool")]
    public void AClickOnTheWordMarkRunsXdgOpenWithTheLink()
    {
        // A stand-in opener first on PATH, which writes down what it was given.
        var opened = Path.Combine(temp.Path, "opened.txt");
        var opener = temp.Write("bin/xdg-open", $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{opened}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var viewer = new ViewerProcess();
        viewer.Environment["PATH"] = Path.GetDirectoryName(opener) + ":" + Environment.GetEnvironmentVariable("PATH");
        viewer.Start(UntilStopped, "--link", "https://example.org/quorvel?from=viewer").WaitForFirstFrame().WaitForLog("Start model placed");
        new WindowPicture().Still();
        XInput.Click(WordMark);
        viewer.WaitForLog("Opening https://example.org/quorvel?from=viewer");
        Wait.Until(() => File.Exists(opened) && File.ReadAllText(opened).Length > 0, "xdg-open to be run");

        viewer.Stop();
        Assert.Equal("https://example.org/quorvel?from=viewer\n", File.ReadAllText(opened));
    }

    [DisplayFact(tool: "xdotool")]
    public void EscapeClosesTheDialogOfAFailedLoad()
    {
        var broken = temp.Write("broken.glb", "not a model at all"u8.ToArray());
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped, "--load", broken).WaitForFirstFrame().WaitForLog("Dialog Error");
        var picture = new WindowPicture();
        var withDialog = picture.Still("the window to stand still showing the dialog");
        var closed = picture.After(() => XInput.Tap("Escape"), "the dialog gone");
        viewer.WaitForLog("Dialog closed").Stop();

        // The dialog's dimmer darkens the word mark by more than half; with the dialog gone it is bright again.
        var dimmed = withDialog.MeanBrightness(40, 30, 140, 60);
        var bright = closed.MeanBrightness(40, 30, 140, 60);
        Assert.True(bright > dimmed * 1.6, $"word mark brightness {dimmed:F1} under the dialog, {bright:F1} after Escape");
    }

    [DisplayFact(tool: "xdotool")]
    public void AMissingFileGivenAtLaunchLeavesTheStartModelAndNamesTheFile()
    {
        var missing = temp.File("no-such-model.glb");
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped, missing).WaitForFirstFrame().WaitForLog("Dialog detail: No such file: " + missing);
        viewer.WaitForLog("Start model placed");
        new WindowPicture().After(() => XInput.Tap("Return"), "the dialog gone");
        viewer.WaitForLog("Dialog closed").Stop();

        // The start model's teal knot stands in the middle of the window.
        var shot = viewer.Screenshot();
        Assert.True(shot.FractionDifferingFrom((0x2E, 0xC4, 0xB6), 500, 240, 800, 540, 70) < 0.8, "the start model's knot is shown");
        Assert.Contains("Dialog Error: Unexpected Error", viewer.Log);
    }

    [DisplayFact(tool: "xdotool")]
    public void ControlLetGoJustBeforeQIsNoChordAndTheViewerRunsOn()
    {
        using var viewer = new ViewerProcess { FixedFrameTime = false };
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        XInput.LetGoThenTap("ctrl", "q");

        // The window's events are read in order, so once a chord typed after it is seen, the one before was read.
        XInput.Tap("ctrl+o");
        viewer.WaitForLog("File browser shows");
        viewer.Stop();
        Assert.DoesNotContain("Quitting (Ctrl+Q)", viewer.Log);
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ControlOOpensTheBrowserAndTheTitleNamesTheFileLoadedFromIt(bool atOnce)
    {
        var duck = TestData.Model("glb/Duck.glb");

        // With the measured frame time the loop sleeps between events as a user's does, so the chord's events meet
        // in one wake-up.
        using var viewer = new ViewerProcess { FixedFrameTime = !atOnce };
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        WaitForTitle("Quorvel Viewer");

        // At a person's pace, or as one chord sent at once, faster than a frame.
        if (atOnce)
        {
            XInput.Tap("ctrl+o");
        }
        else
        {
            XInput.Chord("ctrl", "o");
        }

        viewer.WaitForLog("File browser shows");
        XInput.Type(duck);
        XInput.Tap("Return");
        viewer.WaitForLog("Model placed: Duck.glb");
        WaitForTitle("Quorvel Viewer — Duck.glb");
        viewer.Stop();
    }
}
