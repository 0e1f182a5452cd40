namespace Quorvel.Engine.Loop;

/// <summary>
/// Decides for each tick of the frame loop whether to draw, and whether the loop has gone idle. A tick draws
/// when the picture can have changed since the last one, or when it is forced (the first frame, uploads going
/// on, the window's content lost); after a few ticks with no change the loop is idle and may sleep longer.
/// </summary>
public sealed class FrameSchedule(double displayPeriod, int idleAfterUnchangedTicks = 3)
{
    private int? lastDigest;
    private int unchangedTicks;

    public double DisplayPeriod => displayPeriod;

    public bool Idle => unchangedTicks >= idleAfterUnchangedTicks;

    public bool ShouldDraw(int digest, bool forced)
    {
        var changed = digest != lastDigest;
        lastDigest = digest;
        unchangedTicks = changed || forced ? 0 : unchangedTicks + 1;
        return changed || forced;
    }

    /// <summary>How many display refreshes a span of loop time stands for; at least one.</summary>
    public int TicksIn(TimeSpan span) => Math.Max(1, (int)Math.Round(span.TotalSeconds / displayPeriod));

    /// <summary>The display's refresh period; 60 Hz where the display reports none.</summary>
    public static double PeriodOf(int refreshRate) => 1.0 / (refreshRate is > 0 and <= 1000 ? refreshRate : 60);
}
