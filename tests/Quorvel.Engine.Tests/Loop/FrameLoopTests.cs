/*
 * Runs a FrameLoop over a real World and a HeadlessFrameHost, and checks when a tick draws, how it
 * is paced and when it sleeps. Setup ties them together: the host's digest is the Value of a
 * Picture component, so raising Value is what counts as a changed picture. Time is read from the
 * host's own clock, and the sleeps the loop asks for collect in Host.Waits. Most sleep tests call
 * Settled first, since the loop sleeps only once the picture has stood still for a few ticks.
 */
using System.Collections;
using Quorvel.Engine.Components;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Loop;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Loop;

public sealed class FrameLoopTests
{
    /// <summary>
    /// One refresh at 60 Hz, about 16.67 ms; the expected times below assume the headless host runs
    /// at this rate.
    /// </summary>
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1 / 60.0);

    /// <summary>What the headless digest reads: change <see cref="Value"/> and the picture has changed.</summary>
    private sealed class Picture : Component
    {
        public int Value { get; set; }

        /// <summary>Seconds to ask a wake-up for in every frame; none when null.</summary>
        public float? WakeEvery { get; set; }

        protected override void Update()
        {
            if (WakeEvery is { } seconds)
            {
                Time.WakeIn(seconds);
            }
        }

        public IEnumerator ChangeAfter(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Value++;
        }

        public IEnumerator ChangeWhen(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Value++;
        }
    }

    private sealed class Setup
    {
        public Setup(int? tickLimit = null, float? fixedFrameTime = null)
        {
            World = new World(new Log { WriteToConsole = false });
            Picture = World.CreateObject("Picture").AddComponent<Picture>();
            // The lambda reads Picture on each call, not once here, so later changes to Value
            // reach the digest.
            Host = new HeadlessFrameHost(_ => Picture.Value);
            Loop = new FrameLoop(World, Host, new ErrorReporter(World.Log)) { TickLimit = tickLimit, FixedFrameTime = fixedFrameTime };
        }

        public World World { get; }

        public Picture Picture { get; }

        public HeadlessFrameHost Host { get; }

        public FrameLoop Loop { get; }

        /// <summary>Ticks until the picture has stood still long enough for the loop to sleep.</summary>
        public Setup Settled()
        {
            // The first tick draws and the next three are quiet, which is the number FrameSchedule
            // needs to go idle. With fewer ticks the next one would not sleep.
            for (var i = 0; i < 4; i++)
            {
                Loop.Tick();
            }

            // Drops waits made while settling, so that a test sees only its own. The four ticks
            // and the time they took stay on the loop and the host.
            Host.Waits.Clear();
            return this;
        }
    }

    [Fact]
    public void TheFirstTickDrawsAndThenOnlyAChangedOrForcedPictureIs()
    {
        var s = new Setup();
        var drew = new List<bool>();
        void Tick()
        {
            s.Loop.Tick();
            drew.Add(s.Loop.LastTickDrew);
        }

        Tick();
        Tick();
        s.Picture.Value = 5;
        Tick();
        Tick();
        // A force lasts for one draw: the fifth tick draws with Value still 5, and the sixth does
        // not.
        s.Host.ForceNextDraw = true;
        Tick();
        Tick();

        Assert.Equal([true, false, true, false, true, false], drew);
        Assert.Equal(3, s.Host.Drawn);
        Assert.Equal(3, s.Loop.DrawnFrames);
    }

    [Fact]
    public void TicksArePacedToTheDisplayAndCountedAtItsRate()
    {
        var s = new Setup();
        for (var i = 0; i < 3; i++)
        {
            s.Loop.Tick();
        }

        Assert.Equal(3, s.Loop.Ticks);
        // Three ticks take 3/60 = 0.05 s. Pacing to the display is not recorded as a wait, and two
        // quiet ticks after the first draw are too few for a sleep.
        Assert.Equal(3 * Period.TotalSeconds, s.Host.Now.TotalSeconds, 6);
        Assert.Empty(s.Host.Waits);
    }

    [Fact]
    public void AStillPictureWithNothingDueSleepsUntilAnEventAndCountsTheRefreshesItSlept()
    {
        var s = new Setup().Settled();
        var before = s.Loop.Ticks;
        s.Host.EventAt(s.Host.Now + TimeSpan.FromSeconds(5));

        s.Loop.Tick();

        // With nothing due, the loop asks for a wait without end, and only the host's event ends
        // it. The 5 s slept are then added to Ticks as 5 × 60 = 300 refreshes, give or take one.
        Assert.Equal([Timeout.InfiniteTimeSpan], s.Host.Waits);
        Assert.InRange(s.Loop.Ticks - before, 299, 301);
        Assert.InRange(s.Loop.LastWait.TotalSeconds, 4.9, 5);
    }

    [Fact]
    public void TheTickAnEventWakesStepsTheSceneByAFrameNotByTheSleep()
    {
        var s = new Setup().Settled();
        s.Host.EventAt(s.Host.Now + TimeSpan.FromSeconds(5));
        s.Loop.Tick();
        Assert.InRange(s.Loop.LastWait.TotalSeconds, 4.9, 5);

        s.Loop.Tick();

        // The upper bound is 1.5 refreshes, or 0.025 s. Had the sleep been passed on to the scene,
        // DeltaTime would be near 5 s.
        Assert.InRange(s.World.Time.DeltaTime, 0.0005f, (float)Period.TotalSeconds * 1.5f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(30f)]
    public void ARoutineWaitingForSecondsWakesTheLoopWhenItsWaitEnds(float seconds)
    {
        var s = new Setup().Settled();
        s.Picture.StartRoutine(s.Picture.ChangeAfter(seconds));
        var start = s.Host.Now;

        // The first tick sleeps until the routine's wait is due; the second resumes the routine,
        // which raises Value, and draws the change. For 2 s the clock must thus have moved between
        // 1.9999 s and about 2.033 s.
        s.Loop.Tick();
        s.Loop.Tick();

        Assert.InRange((s.Host.Now - start).TotalSeconds, seconds - 1e-4, seconds + (2 * Period.TotalSeconds));
        Assert.Equal(1, s.Picture.Value);
        Assert.True(s.Loop.LastTickDrew);
    }

    [Fact]
    public void ARoutineWaitingForAConditionIsLookedAtEveryPollInterval()
    {
        var s = new Setup().Settled();
        var ready = false;
        s.Picture.StartRoutine(s.Picture.ChangeWhen(() => ready));

        s.Loop.Tick();
        s.Loop.Tick();
        // Flipped from outside the loop, which gets no notice of it: only the next look at the
        // condition, on the third tick, can find it.
        ready = true;
        s.Loop.Tick();

        Assert.Equal(1, s.Picture.Value);
        // The tick's own pacing uses up one period of the poll interval, so the wait asked for is
        // shorter by that much. Only the first two waits are checked, as the third tick changes
        // the picture.
        Assert.All(s.Host.Waits[..2], wait => Assert.Equal(FrameClock.PollInterval.TotalSeconds - Period.TotalSeconds, wait.TotalSeconds, 6));
    }

    [Fact]
    public void AWakeUpAComponentAsksForEndsTheSleep()
    {
        var s = new Setup().Settled();
        s.Picture.WakeEvery = 0.5f;
        // Lets Update ask for its first wake-up before the clock is read. The tick measured next
        // then spans the full 0.5 s, pacing included.
        s.Loop.Tick();
        var start = s.Host.Now;

        s.Loop.Tick();

        Assert.Equal(0.5, (s.Host.Now - start).TotalSeconds, 6);
    }

    [Fact]
    public void HeldInputIsPolledRatherThanSleptThrough()
    {
        var s = new Setup().Settled();
        // The key is pressed and not released, so it is still held when the loop chooses how long
        // to wait.
        new ScriptedInput(s.Loop, s.Host).Press(KeyCode.Alpha1).Frames();

        Assert.Equal(FrameClock.PollInterval.TotalSeconds - Period.TotalSeconds, Assert.Single(s.Host.Waits).TotalSeconds, 6);
    }

    public static TheoryData<string> ReasonsToKeepTicking() => new() { "background work", "posted work", "host busy", "host cannot wait" };

    [Theory]
    [MemberData(nameof(ReasonsToKeepTicking))]
    public void TheLoopKeepsTickingAtTheDisplayRateWhile(string reason)
    {
        var s = new Setup().Settled();
        switch (reason)
        {
            case "background work":
                s.World.Background.Begin();
                break;
            case "posted work":
                // Posted twice over: the outer action runs during the tick and posts the inner
                // one, so work is still pending when the loop decides whether to sleep.
                s.World.MainThread.Post(() => s.World.MainThread.Post(() => { }));
                break;
            case "host busy":
                s.Host.Busy = true;
                break;
            default:
                s.Host.CanWait = false;
                break;
        }

        var start = s.Host.Now;
        s.Loop.Tick();

        // A busy host is not even paced: its slices go on at once.
        Assert.Empty(s.Host.Waits);
        Assert.Equal(reason == "host busy" ? 0 : Period.TotalSeconds, (s.Host.Now - start).TotalSeconds, 6);
    }

    [Fact]
    public void FixedFrameTimesNeverSleep()
    {
        // Not settled first, because ten ticks of an unchanged picture are more than enough to go
        // idle. Scene time advances by the fixed step alone: 10 × 0.05 = 0.5 s.
        var s = new Setup(fixedFrameTime: 0.05f);
        for (var i = 0; i < 10; i++)
        {
            s.Loop.Tick();
        }

        Assert.Empty(s.Host.Waits);
        Assert.Equal(10, s.Loop.Ticks);
        Assert.Equal(0.5f, s.World.Time.Time, 4);
    }

    [Fact]
    public void ATickLimitEndsTheSleepAtTheLimitsRefresh()
    {
        var s = new Setup(tickLimit: 120).Settled();

        s.Loop.Run();

        // The limit covers the four settling ticks too, so the run adds 116 and the clock ends at
        // 120 / 60 = 2 s. No event is scheduled, so the limit is what ends the sleep.
        Assert.Equal(120, s.Loop.Ticks);
        Assert.Equal(2.0, s.Host.Now.TotalSeconds, 3);
        Assert.False(s.Loop.Running);
    }

    [Fact]
    public void DuringARunWorkPostedToTheMainThreadWakesTheHost()
    {
        var s = new Setup().Settled();
        Action? wakeDuringRun = null;
        // The condition serves as a probe inside the run: it keeps the wake hook and closes the
        // host once it has seen one. Returning false leaves the routine waiting, so there is still
        // something to poll after the run.
        s.Picture.StartRoutine(s.Picture.ChangeWhen(() =>
        {
            wakeDuringRun = s.World.MainThread.WakeOnPost;
            s.Host.ShouldClose = wakeDuringRun is not null;
            return false;
        }));

        s.Loop.Run();
        // The hook is set only for the length of a run; the copy kept above still reaches the
        // host.
        Assert.Null(s.World.MainThread.WakeOnPost);

        // Woken, the next sleep of the polling routine ends at once.
        wakeDuringRun!();
        s.Host.Waits.Clear();
        var start = s.Host.Now;
        s.Loop.Tick();
        Assert.Equal(Period.TotalSeconds, (s.Host.Now - start).TotalSeconds, 6);
        // A wait was asked for but took no time, so the tick lasted just its pacing period.
        Assert.Single(s.Host.Waits);
    }

    [Fact]
    public void AQuitRequestedDuringATickEndsTheRunWithoutSleeping()
    {
        var s = new Setup().Settled();
        var start = s.Host.Now;

        // The callback given to Run asks for the quit within the first tick. That makes 4 + 1 = 5
        // ticks, and the clock does not move, so even the pacing is skipped.
        s.Loop.Run(s.Loop.RequestQuit);

        Assert.False(s.Loop.Running);
        Assert.Equal(5, s.Loop.Ticks);
        Assert.Empty(s.Host.Waits);
        Assert.Equal(start, s.Host.Now);
    }

    [Fact]
    public void AFailingStepIsLoggedAndTheTickGoesOn()
    {
        var s = new Setup();
        // This host's digest throws on each call, so the step that looks for changes fails in both
        // ticks.
        var host = new HeadlessFrameHost(_ => throw new InvalidOperationException("no digest"));
        var loop = new FrameLoop(s.World, host, new ErrorReporter(s.World.Log));

        loop.Tick();
        loop.Tick();

        Assert.Equal(2, loop.Ticks);
        // One draw in two ticks, and not in the second: a failing digest does not make the loop
        // redraw each time.
        Assert.True(loop.LastTickDrew == false && host.Drawn == 1);
        Assert.True(s.World.Log.Contains("Looking for changes failed"));
    }
}
