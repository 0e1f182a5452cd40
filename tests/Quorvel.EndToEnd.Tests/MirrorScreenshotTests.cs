using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// Mirror mode draws the panels as their plain picture turned left to right: the object panel's button bar, and the
/// lighting panel's slider row and button bar, each centred, compared pixel by pixel with the plain run's, flipped.
/// </summary>
public class MirrorScreenshotTests
{
    private const int UntilStopped = 1_000_000;

    // At 1280 × 800, centred on the window's middle column: the lighting panel's slider row (under the model's
    // pedestal) and the panels' button bar.
    private static readonly (int X0, int Y0, int X1, int Y1) SliderRow = (310, 600, 970, 646);
    private static readonly (int X0, int Y0, int X1, int Y1) ButtonBar = (448, 672, 832, 768);

    // The slider's handle: at its left end at the start, so at the right end when flipped.
    private static readonly (int X, int Y) PlainHandle = (416, 610);

    private static (Screenshot ObjectPanel, Screenshot LightPanel) Panels(bool mirror)
    {
        using var viewer = new ViewerProcess();
        string[] options = ["--device", "--no-face-tracking"];
        viewer.Start(UntilStopped, mirror ? [.. options, "--mirror"] : options).WaitForFirstFrame().WaitForLog("Start model placed");
        var objectPanel = new WindowPicture().Still("the object panel to stand still");
        XInput.Tap("1");
        viewer.WaitForLog("Panel shown: Light");

        // Until the slider shows its handle, white, at its start.
        var handle = mirror ? (X: 1279 - PlainHandle.X, PlainHandle.Y) : PlainHandle;
        Screenshot? light = null;
        Wait.Until(() => Screenshot.Difference((light = ScreenGrab.Window()).Pixel(handle.X, handle.Y), (255, 255, 255)) <= 60, "the lighting panel's slider handle");

        viewer.Stop();
        return (objectPanel, light!);
    }

    /// <summary>The share of the area's pixels that differ clearly from the other picture's pixel mirrored about the window's middle.</summary>
    private static double MismatchFlipped(Screenshot plain, Screenshot mirrored, (int X0, int Y0, int X1, int Y1) area)
    {
        var differing = 0;
        var all = 0;
        for (var y = area.Y0; y < area.Y1; y++)
        {
            for (var x = area.X0; x < area.X1; x++)
            {
                all++;
                if (Screenshot.Difference(plain.Pixel(x, y), mirrored.Pixel(plain.Width - 1 - x, y)) > 60)
                {
                    differing++;
                }
            }
        }

        return (double)differing / all;
    }

    [DisplayFact]
    public void EachPanelsControlsInMirrorModeAreThePlainOnesFlipped()
    {
        Assert.True(ScreenGrab.Available, "xdotool is needed (scripts/test.sh installs it)");
        var plain = Panels(mirror: false);
        var mirrored = Panels(mirror: true);

        Assert.True(MismatchFlipped(plain.ObjectPanel, mirrored.ObjectPanel, ButtonBar) < 0.02, "the object panel's button bar");
        Assert.True(MismatchFlipped(plain.LightPanel, mirrored.LightPanel, ButtonBar) < 0.02, "the lighting panel's button bar");
        Assert.True(MismatchFlipped(plain.LightPanel, mirrored.LightPanel, SliderRow) < 0.02, "the lighting panel's slider row");

        // And a picture that is not flipped is told apart.
        Assert.True(MismatchFlipped(plain.LightPanel, plain.LightPanel, SliderRow) > 0.02, "the plain slider row against itself flipped");
    }
}
