using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Loop;

/// <summary>
/// The frame loop's host without a window: a clock of its own that only sleeps and waits move, scripted input
/// and events, and a count of what was drawn. Lets tests drive the real loop's order and draw-or-sleep decision.
/// </summary>
public sealed class HeadlessFrameHost(Func<World, int> digest, double displayPeriod = 1 / 60.0) : IFrameHost
{
    private readonly SortedSet<TimeSpan> events = new();
    private int woken;

    public TimeSpan Now { get; private set; }

    public double DisplayPeriod => displayPeriod;

    public bool ShouldClose { get; set; }

    public bool CanWait { get; set; } = true;

    public bool Busy { get; set; }

    /// <summary>The input of the next tick; no input when null. Used once.</summary>
    public InputFrame? NextInput { get; set; }

    /// <summary>Forces the next tick to draw, as a window whose content was lost does.</summary>
    public bool ForceNextDraw { get; set; }

    public int Drawn { get; private set; }

    /// <summary>The time-out of every wait for events, in order; <see cref="Timeout.InfiniteTimeSpan"/> for a wait without one.</summary>
    public List<TimeSpan> Waits { get; } = new();

    /// <summary>An event (a key, the mouse) that reaches the window at <paramref name="time"/> on the host's clock.</summary>
    public void EventAt(TimeSpan time) => events.Add(time);

    public void BeforeStep()
    {
    }

    public InputFrame ReadInput(World world)
    {
        var input = NextInput ?? new InputFrame();
        NextInput = null;
        return input;
    }

    /// <summary>The window's requests are only read: the end of the run asked for closes it.</summary>
    public void AfterStep(World world) => ShouldClose |= world.Window.QuitRequested;

    public int Digest(World world) => digest(world);

    public bool DrawForced()
    {
        var forced = ForceNextDraw;
        ForceNextDraw = false;
        return forced;
    }

    public TimeSpan Draw(World world)
    {
        Drawn++;
        return TimeSpan.Zero;
    }

    public void SkipDraw()
    {
    }

    public void AfterDraw(World world)
    {
    }

    public void EndTick(World world, bool drew, long ticks)
    {
    }

    public void Sleep(TimeSpan span) => Now += span;

    /// <summary>
    /// Moves the clock to the first scripted event, the time-out or now when woken, whichever comes first; a wait
    /// without a time-out and with nothing to end it leaves the clock where it is.
    /// </summary>
    public void WaitForEvents(TimeSpan timeout)
    {
        Waits.Add(timeout);
        if (Interlocked.Exchange(ref woken, 0) != 0)
        {
            return;
        }

        var end = timeout == Timeout.InfiniteTimeSpan ? TimeSpan.MaxValue : Now + timeout;
        if (events.Count > 0 && events.Min < end)
        {
            end = events.Min > Now ? events.Min : Now;
            events.Remove(events.Min);
        }

        Now = end == TimeSpan.MaxValue ? Now : end;
    }

    public void Wake() => Interlocked.Exchange(ref woken, 1);
}
