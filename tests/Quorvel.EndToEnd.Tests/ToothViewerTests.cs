using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The tooth viewer in its window: the row of teeth, stepped with a real key press, a click and turned by a drag.</summary>
public class ToothViewerTests
{
    // The tooth viewer's background, #2B3038.
    private static readonly (int R, int G, int B) Background = (0x2B, 0x30, 0x38);

    private const int UntilStopped = 1_000_000;

    // The window below the title, whose icon turns for as long as the viewer runs, at 1280 × 800.
    private static readonly (int, int, int, int) BelowTheTitle = (0, 150, 1280, 800);

    /// <summary>Where a neighbour 2.9 units beside the centred tooth shows, from a 60° camera 4.6 units away.</summary>
    private static int NeighbourOffset(int width, int height) =>
        (int)(2.9 / (4.6 * Math.Tan(Math.PI / 6) * width / height) * width / 2);

    /// <summary>The part of the window's middle band left of the centred tooth, where the previous tooth shows.</summary>
    private static double LeftSide(Screenshot shot) =>
        shot.FractionDifferingFrom(Background, 80, shot.Height * 3 / 8, shot.Width / 2 - NeighbourOffset(shot.Width, shot.Height) / 2, shot.Height * 5 / 8);

    private static double Centre(Screenshot shot) =>
        shot.FractionDifferingFrom(Background, shot.Width / 2 - 40, shot.Height * 3 / 8, shot.Width / 2 + 40, shot.Height * 5 / 8);

    /// <summary>The viewer's last picture once the row, stepped by the input, has slid to rest.</summary>
    private static Screenshot AfterInput(Action input)
    {
        using var viewer = new ViewerProcess().Start(UntilStopped, "--scene", "tooth").WaitForFirstFrame();
        new WindowPicture(BelowTheTitle).After(input, "the next tooth centred");
        viewer.Stop();
        Assert.Contains("Tooth centred: 1", viewer.Log);
        return viewer.Screenshot();
    }

    [DisplayTheory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheCentredToothShowsLargeWithItsNeighbourAndTheButtons(int width, int height)
    {
        using var viewer = new ViewerProcess().Run(60, "--scene", "tooth", "--width", width.ToString(), "--height", height.ToString());
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("Tooth viewer: 7 teeth", viewer.Log);
        Assert.DoesNotContain("is not available", viewer.Log);
        var shot = viewer.Screenshot();
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The centred tooth, twice its resting size, stands at the centre, well over a third of the window tall.
        Assert.True(Centre(shot) > 0.5, "a tooth at the centre");
        // Down the middle of the 3D view, above the button bar.
        var column = Enumerable.Range(0, height * 78 / 100).Where(y => Screenshot.Difference(shot.Pixel(width / 2, y), Background) > 30).ToArray();
        Assert.True(column.Length > height * 0.38, $"the centred tooth is {column.Length} px tall");

        // Its ivory crown above, its warmer root below.
        var crown = shot.Pixel(width / 2, column.Min() + column.Length / 8);
        var root = shot.Pixel(width / 2, column.Max() - column.Length / 4);
        Assert.True(crown.R > 170 && crown.R - crown.B < 45, $"crown {crown}");
        Assert.True(root.R - root.B > 50 && root.R < crown.R + 10, $"root {root}");

        // The next tooth shows on the right; the left, before the first tooth, is empty.
        var next = width / 2 + NeighbourOffset(width, height);
        Assert.True(shot.FractionDifferingFrom(Background, next - 60, height * 3 / 8, next + 60, height * 5 / 8) > 0.1, "the next tooth on the right");
        Assert.True(LeftSide(shot) < 0.01, "nothing left of the first tooth");

        // The four buttons along the bottom, the mode button lit in the accent colour.
        var lit = 0;
        for (var y = height * 3 / 4; y < height; y += 2)
        {
            for (var x = width / 2 - width / 8; x < width / 2 + width / 8; x += 2)
            {
                var (r, g, b) = shot.Pixel(x, y);
                lit += g > 160 && b > 140 && r < 110 ? 1 : 0;
            }
        }

        Assert.True(lit > 200, $"{lit} accent pixels");
    }

    [DisplayFact("xdotool")]
    public void ARightKeyPressCentresTheNextToothAndSlidesThePreviousOneLeft()
    {
        var shot = AfterInput(() => XInput.Tap("Right"));
        Assert.True(Centre(shot) > 0.5, "a tooth at the centre");
        Assert.True(LeftSide(shot) > 0.05, "the previous tooth on the left");
    }

    [DisplayFact("xdotool")]
    public void AClickOnNextCentresTheNextTooth()
    {
        // The Next button at the bottom, right of centre, at 1280 × 800.
        var shot = AfterInput(() => XInput.Click((788, 702)));
        Assert.True(LeftSide(shot) > 0.05, "the previous tooth on the left");
    }

    [DisplayFact("xdotool")]
    public void AMouseDragTurnsTheCentredToothWhichStaysInView()
    {
        Screenshot before;
        using (var untouched = new ViewerProcess().Run(90, "--scene", "tooth"))
        {
            before = untouched.Screenshot();
        }

        using var viewer = new ViewerProcess().Start(UntilStopped, "--scene", "tooth").WaitForFirstFrame();
        new WindowPicture(BelowTheTitle).After(() => XInput.Drag(1, (520, 400), (820, 400)), "the tooth turned");
        viewer.Stop();
        var after = viewer.Screenshot();

        var changed = Screenshot.ChangedSamples(before, after, 480, 150, 800, 620);
        Assert.True(changed > 800, $"{changed} pixels changed");
        Assert.True(Centre(after) > 0.3, "the turned tooth is still at the centre");
    }

    [DisplayFact]
    public void AModelFileGivenToTheToothViewerIsIgnoredWithAWarning()
    {
        using var viewer = new ViewerProcess().Run(10, "--scene", "tooth", "--load", Path.Combine(AppContext.BaseDirectory, "missing.glb"));
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("[warning] The tooth viewer shows no model files", viewer.Log);
        Assert.Contains("Tooth viewer: 7 teeth", viewer.Log);
        Assert.DoesNotContain("[error]", viewer.Log);
    }

    [DisplayFact]
    public void AnUnknownSceneIsRefusedWithTheListOfScenes()
    {
        using var viewer = new ViewerProcess().Run(5, "--scene", "dentist");
        Assert.Equal(2, viewer.ExitCode);
        Assert.Contains("Unknown scene 'dentist'", viewer.Log);
        Assert.Contains("main, tooth", viewer.Log);
        Assert.False(File.Exists(viewer.ScreenshotPath));
    }
}
