using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Loop;

/// <summary>
/// The frame order and the draw-or-sleep decision, whatever runs them. A tick: what arrived outside the world,
/// the world's step with the devices' input, the window's requests, the picture's digest, drawing (only when the picture can have
/// changed, or when forced), the tick's end work; then it waits out the display's refresh and, once the picture
/// has stood still for a few ticks, sleeps until an event comes or the world's next wake-up is due
/// (<see cref="World.DueIn"/>). A failure in any part of a tick is logged and the next tick runs as usual.
/// </summary>
public sealed class FrameLoop(World world, IFrameHost host, ErrorReporter errors)
{
    /// <summary>Frame time used for the first tick, before there is a measured one.</summary>
    public const float FirstFrameTime = 1f / 60f;

    private FrameSchedule? schedule;
    private TimeSpan lastTickStart;

    // The last tick's idle sleep ended on an event (input, a post) before anything was due.
    private bool wokenByEvent;
    private volatile bool quitRequested;

    /// <summary>Quit after this many ticks, counted at the display's refresh rate; null runs until the window closes.</summary>
    public int? TickLimit { get; init; }

    /// <summary>When set, every world step uses this many seconds instead of the measured time, and the loop never sleeps.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Draw at every tick, even when nothing changed: for measuring what a frame costs.</summary>
    public bool RedrawAlways { get; init; }

    /// <summary>Ticks so far, counted at the display's refresh rate (a sleep counts the refreshes it spans).</summary>
    public long Ticks { get; private set; }

    public long DrawnFrames { get; private set; }

    /// <summary>Whether the last tick drew a frame.</summary>
    public bool LastTickDrew { get; private set; }

    /// <summary>What the last drawn frame cost: input, the world's step, drawing and presenting it.</summary>
    public TimeSpan LastFrameWork { get; private set; }

    /// <summary>How long the last tick slept waiting for an event; zero when it did not.</summary>
    public TimeSpan LastWait { get; private set; }

    public bool Running => !quitRequested && !host.ShouldClose && (TickLimit is not { } limit || Ticks < limit);

    /// <summary>Ends the run after the current tick, waking a sleeping loop; callable from any thread.</summary>
    public void RequestQuit()
    {
        quitRequested = true;
        host.Wake();
    }

    /// <summary>Ticks until <see cref="Running"/> ends; work posted to the world's main thread wakes a sleeping loop.</summary>
    public void Run(Action? afterTick = null)
    {
        world.MainThread.WakeOnPost = host.Wake;
        try
        {
            while (Running)
            {
                Tick(afterTick);
            }
        }
        finally
        {
            world.MainThread.WakeOnPost = null;
        }
    }

    /// <summary>One tick; <paramref name="afterTick"/> runs after its drawing and before its pacing.</summary>
    public void Tick(Action? afterTick = null)
    {
        schedule ??= new FrameSchedule(host.DisplayPeriod);
        var start = host.Now;
        var measured = Ticks == 0 ? FirstFrameTime : (float)(start - lastTickStart).TotalSeconds;

        // A press that wakes a sleeping loop is no frame as long as the sleep: taken as one, it would be a hold
        // before it had begun, and the joystick's first push would carry the pointer or the model off. A sleep that
        // ended when something was due is time that passed for the scene, and counts.
        if (wokenByEvent)
        {
            measured = MathF.Max(0.001f, measured - (float)LastWait.TotalSeconds);
        }

        wokenByEvent = false;
        lastTickStart = start;
        errors.Guard("Dropped files", host.BeforeStep);
        errors.Guard("Stepping the world", () => world.Step(FixedFrameTime ?? measured, host.ReadInput(world)));
        errors.Guard("Window requests", () => host.AfterStep(world));
        var digest = 0;
        errors.Guard("Looking for changes", () => digest = host.Digest(world));
        var forced = host.DrawForced() || Ticks == 0 || RedrawAlways;
        LastTickDrew = schedule.ShouldDraw(digest, forced);
        var presentTook = TimeSpan.Zero;
        if (LastTickDrew)
        {
            presentTook = host.Draw(world);
            LastFrameWork = host.Now - start;
        }
        else
        {
            host.SkipDraw();
        }

        host.AfterDraw(world);

        if (afterTick is not null)
        {
            errors.Guard("After-frame callback", afterTick);
        }

        // A run that is to end leaves at once.
        LastWait = TimeSpan.Zero;
        if (!host.Busy && Running)
        {
            Pace(start, presentTook);
        }

        var ticks = FixedFrameTime is null ? schedule.TicksIn(host.Now - start) : 1;
        Ticks += ticks;
        DrawnFrames += LastTickDrew ? 1 : 0;
        host.EndTick(world, LastTickDrew, ticks);
    }

    /// <summary>
    /// How long an idle tick may sleep once its display refresh is over, counted from the tick's start; null when
    /// the loop must keep ticking at the display's rate (the picture is moving, work the scene waits for is under
    /// way or has posted its result, views are wanted as pixels, frame times are fixed, the host cannot wait).
    /// </summary>
    public TimeSpan? IdleSleep()
    {
        // Read in this order: background work posts before it ends.
        var busy = world.Background.Pending || world.MainThread.Count > 0;
        if (schedule is not { Idle: true } || busy || !host.CanWait || FixedFrameTime is not null || world.CameraCaptures.Count > 0)
        {
            return null;
        }

        var due = world.DueIn();
        if (TickLimit is { } limit)
        {
            var toLimit = TimeSpan.FromSeconds((limit - Ticks) * schedule.DisplayPeriod);
            due = due is { } soonest && soonest < toLimit ? soonest : toLimit;
        }

        return due ?? Timeout.InfiniteTimeSpan;
    }

    /// <summary>Never ticks faster than the display refreshes; a present that waited for the display has paced the tick already.</summary>
    private void Pace(TimeSpan start, TimeSpan presentTook)
    {
        var period = TimeSpan.FromSeconds(schedule!.DisplayPeriod);
        var left = start + period - host.Now;
        if (left > TimeSpan.Zero && presentTook < period / 2)
        {
            host.Sleep(left);
        }

        if (IdleSleep() is not { } sleep)
        {
            return;
        }

        var waitStart = host.Now;
        if (sleep == Timeout.InfiniteTimeSpan)
        {
            host.WaitForEvents(sleep);
        }
        else if (start + sleep - waitStart is { } rest && rest > TimeSpan.Zero)
        {
            host.WaitForEvents(rest);
        }

        LastWait = host.Now - waitStart;
        wokenByEvent = sleep == Timeout.InfiniteTimeSpan || host.Now < start + sleep - TimeSpan.FromMilliseconds(1);
    }
}
