using System.Runtime.Versioning;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The touch/mouse app as a desktop application: its title, shortcuts, link and messages, with real X input.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DesktopAppTests : IDisposable
{
    private const int UntilStopped = 1_000_000;

    // At 1280 × 800: the word mark at the top left.
    private static readonly (int X, int Y) WordMark = (90, 45);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Waits until the window's title is the given one; fails after half a minute.</summary>
    private static void WaitForTitle(string title)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (XInput.WindowName() != title)
        {
            Assert.True(DateTime.UtcNow < deadline, $"The title stayed '{XInput.WindowName()}', never '{title}'.");
            Thread.Sleep(50);
        }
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
        Thread.Sleep(300);
        XInput.Click(WordMark);
        viewer.WaitForLog("Opening https://example.org/quorvel?from=viewer");

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(opened) || File.ReadAllText(opened).Length == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "xdg-open was never run.");
            Thread.Sleep(50);
        }

        viewer.Stop();
        Assert.Equal("https://example.org/quorvel?from=viewer\n", File.ReadAllText(opened));
    }

    [DisplayFact(tool: "xdotool")]
    public void EscapeClosesTheDialogOfAFailedLoad()
    {
        Assert.True(ScreenGrab.Available, "ffmpeg and xdotool are needed (scripts/test.sh installs them)");
        var broken = temp.Write("broken.glb", "not a model at all"u8.ToArray());
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped, "--load", broken).WaitForFirstFrame().WaitForLog("Dialog Error");
        Thread.Sleep(400);
        var withDialog = ScreenGrab.Window(Path.Combine(temp.Path, "dialog.png"));
        XInput.Tap("Escape");
        viewer.WaitForLog("Dialog closed");
        Thread.Sleep(400);
        var closed = ScreenGrab.Window(Path.Combine(temp.Path, "closed.png"));
        viewer.Stop();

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
        Thread.Sleep(300);
        XInput.Tap("Return");
        viewer.WaitForLog("Dialog closed");
        Thread.Sleep(300);
        viewer.Stop();

        // The start model's teal knot stands in the middle of the window.
        var shot = viewer.Screenshot();
        Assert.True(shot.FractionDifferingFrom((0x2E, 0xC4, 0xB6), 500, 240, 800, 540, 70) < 0.8, "the start model's knot is shown");
        Assert.Contains("Dialog Error: Unexpected Error", viewer.Log);
    }

    [DisplayFact(tool: "xdotool")]
    public void ControlOOpensTheBrowserAndTheTitleNamesTheFileLoadedFromIt()
    {
        var duck = TestData.Model("glb/Duck.glb");
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        WaitForTitle("Quorvel Viewer");

        XInput.Chord("ctrl", "o");
        viewer.WaitForLog("File browser shows");
        XInput.Type(duck);
        XInput.Tap("Return");
        viewer.WaitForLog("Model placed: Duck.glb");
        WaitForTitle("Quorvel Viewer — Duck.glb");
        viewer.Stop();
    }
}
