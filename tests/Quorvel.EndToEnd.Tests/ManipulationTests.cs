/*
 * Checks real input by comparing the start model's picture after it with one from a separate run
 * that gets none. Each test takes the untouched picture first, starts a second viewer, waits for
 * its first frame, sends the input and stops the viewer once the picture has settled; only then is
 * the screenshot read. Both runs need the same options, or the pictures could differ without any
 * input.
 */
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Real mouse and keyboard input, sent through the X server, turns and scales the start model.</summary>
public class ManipulationTests
{
    private static readonly (int R, int G, int B) Background = (0, 0, 0);

    // Runs with input go on until they are stopped once the input's effect stands still; frames advance by a fixed step.
    private const int UntilStopped = 1_000_000;

    private const int UntouchedFrames = 60;

    /// <summary>
    /// Gives the outermost columns that are not black, looking only at rows 200 to 620 and columns
    /// 160 to 1120, so that whatever is drawn outside that area cannot widen the span.
    /// </summary>
    private static (int First, int Last) ModelSpan(Screenshot shot) => shot.SpanDifferingFrom(Background, 200, 620, 160, 1120);

    private static int ChangedPixels(Screenshot a, Screenshot b) => Screenshot.ChangedSamples(a, b, 300, 150, 980, 650);

    private static Screenshot Untouched(params string[] extra)
    {
        using var viewer = new ViewerProcess().Run(UntouchedFrames, extra);
        return viewer.Screenshot();
    }

    [DisplayFact]
    public void MouseDragTurnsTheStartModelAndKeepsItCentred()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        var before = Untouched();
        using var viewer = new ViewerProcess().Start(UntilStopped).WaitForFirstFrame();
        new WindowPicture().After(() => XInput.Drag(1, (560, 380), (760, 380)), "the model turned");
        viewer.Stop();
        var after = viewer.Screenshot();
        Assert.True(ChangedPixels(before, after) > 2000, "the drag turned the model");
        var (first, last) = ModelSpan(after);
        // The span's midpoint must lie within 60 columns of 640, the middle of the 1280 wide
        // window: a span from 400 to 900 gives 650 and passes.
        Assert.InRange((first + last) / 2, 580, 700);
    }

    [DisplayFact]
    public void RightButtonDragScalesTheStartModel()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        var before = ModelSpan(Untouched());
        using var viewer = new ViewerProcess().Start(UntilStopped).WaitForFirstFrame();
        new WindowPicture().After(() => XInput.Drag(3, (640, 380), (760, 380)), "the model scaled");
        viewer.Stop();
        var after = ModelSpan(viewer.Screenshot());
        // Widths are compared, not positions: a model 300 columns wide before the drag must be
        // more than 360 wide after it.
        Assert.True(after.Last - after.First > (before.Last - before.First) * 1.2, $"grown from {before} to {after}");
    }

    [DisplayFact]
    public void ArrowKeysTurnTheModelInTheDeviceApp()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        var before = Untouched("--device");
        using var viewer = new ViewerProcess().Start(UntilStopped, "--device").WaitForFirstFrame();
        new WindowPicture().After(() => XInput.HoldKey("Right", TimeSpan.FromSeconds(2)), "the model turned");
        viewer.Stop();
        Assert.True(ChangedPixels(before, viewer.Screenshot()) > 1000, "the arrow keys turned the model");
    }
}
