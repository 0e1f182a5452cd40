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
        using var viewer = new ViewerProcess().Run(FiveSeconds);
        var (ticks, drawn) = FrameCounts(viewer.Log);
        Assert.Equal(FiveSeconds, ticks);
        Assert.InRange(drawn, 1, 10);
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
