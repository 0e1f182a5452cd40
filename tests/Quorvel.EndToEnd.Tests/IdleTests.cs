using System.Text.RegularExpressions;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>An unchanged picture is not drawn again; a drag is drawn as it goes.</summary>
public partial class IdleTests
{
    private const int FiveSeconds = 300;

    private static (int Ticks, int Drawn) FrameCounts(string log)
    {
        var m = FrameLine().Match(log);
        Assert.True(m.Success, "the log gives the frame counts:\n" + log);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    [DisplayFact]
    public void FiveSecondsWithoutInputDrawOnlyAFewFrames()
    {
        // The start-up's own fades end within the first five seconds; five seconds more of the same run, with
        // nothing moving, must add next to nothing.
        using var shorter = new ViewerProcess().Run(FiveSeconds);
        using var longer = new ViewerProcess().Run(2 * FiveSeconds);
        var (shortTicks, shortDrawn) = FrameCounts(shorter.Log);
        var (longTicks, longDrawn) = FrameCounts(longer.Log);
        Assert.Equal((FiveSeconds, 2 * FiveSeconds), (shortTicks, longTicks));
        Assert.True(shortDrawn >= 1, "the start model was drawn");
        Assert.InRange(longDrawn - shortDrawn, 0, 5);
    }

    [DisplayFact]
    public void EveryStepOfADragIsDrawn()
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        const int steps = 40;
        using var viewer = new ViewerProcess().Start(1_000_000).WaitForFirstFrame();
        XInput.Drag(1, (560, 380), (960, 380), steps);
        viewer.Stop();
        var (_, drawn) = FrameCounts(viewer.Log);

        // Each step moves the pointer by 10 px and turns the model, which must show.
        Assert.True(drawn >= steps, $"{drawn} frames drawn for a drag of {steps} steps");
    }

    [GeneratedRegex(@"Frames: ([0-9]+) ticks, ([0-9]+) drawn")]
    private static partial Regex FrameLine();
}
