using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Loop;
using Quorvel.Testing;

namespace Quorvel.Viewer.Tests.Scenes;

/// <summary>The real main scene under the app's frame loop with measured time: what an idle window sleeps for.</summary>
public sealed class IdleSceneTests
{
    private static (SceneHarness Harness, FrameLoop Loop, HeadlessFrameHost Host) StartModelShown()
    {
        var h = new SceneHarness();
        h.StepUntil(() => h.Log.Contains("Start model placed"), 600);
        var host = h.NewHost();
        return (h, new FrameLoop(h.World, host, new ErrorReporter(h.Log)), host);
    }

    /// <summary>Ticks until the loop sleeps without a time-out; fails after ten seconds of ticks.</summary>
    private static void TickUntilAsleep(FrameLoop loop, HeadlessFrameHost host)
    {
        while (!host.Waits.Contains(Timeout.InfiniteTimeSpan))
        {
            Assert.True(host.Now < TimeSpan.FromSeconds(10), "the scene still had something due after ten seconds");
            loop.Tick();
        }
    }

    [Fact]
    public void OnceTheStartUpsFadesAreOverTheShownStartModelHasNothingDueAndTheLoopSleepsUntilAnEvent()
    {
        var (h, loop, host) = StartModelShown();
        using var _ = h;

        TickUntilAsleep(loop, host);

        Assert.Null(h.World.DueIn());
        Assert.Equal(Timeout.InfiniteTimeSpan, loop.IdleSleep());
    }

    [Fact]
    public void AClickOnTheModelWakesTheSleepingSceneWhichDrawsAndSleepsAgain()
    {
        var (h, loop, host) = StartModelShown();
        using var _ = h;
        TickUntilAsleep(loop, host);
        var drawn = host.Drawn;
        host.Waits.Clear();

        // A drag across the model turns it: the picture changes while the button is held.
        new ScriptedInput(loop, host).Drag(new(500, 400), new(800, 400), 6);
        Assert.True(host.Drawn > drawn + 3, $"{host.Drawn - drawn} frames drawn during the drag");

        TickUntilAsleep(loop, host);
    }
}
