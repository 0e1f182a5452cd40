namespace Quorvel.Desktop.Recording;

/// <summary>
/// The video's time grid: slot k covers [k / rate, (k + 1) / rate) of the recording clock. A frame drawn when no
/// slot is due is not read back at all; a slot that passed without a fresh frame repeats the last one.
/// </summary>
public sealed class FrameSlots
{
    private readonly int rate;

    public FrameSlots(int rate) => this.rate = rate;

    /// <summary>Slots handed out so far.</summary>
    public long Emitted { get; private set; }

    /// <summary>Slots that repeated the previous frame because none was drawn in time.</summary>
    public long Repeated { get; private set; }

    /// <summary>How many slots have come due by <paramref name="seconds"/> on the clock, counting the one it falls in.</summary>
    public long DueAt(double seconds) => Math.Max(0, (long)Math.Floor(seconds * rate) + 1 - Emitted);

    /// <summary>
    /// Takes the slots due at <paramref name="seconds"/> for a fresh frame: the result is how many repeats of the
    /// previous frame (the fresh one itself before the first frame) come first, the fresh frame then filling the
    /// last due slot; −1 when no slot is due.
    /// </summary>
    public long TakeForFreshFrame(double seconds)
    {
        var due = DueAt(seconds);
        if (due == 0)
        {
            return -1;
        }

        var repeats = due - 1;
        Emitted += repeats + 1;
        Repeated += repeats;
        return repeats;
    }

    /// <summary>
    /// The slots of the recording's last stretch, each a repeat, up to the one <paramref name="seconds"/> falls in:
    /// the pictures then last at least as long as the sound, which stops at that moment.
    /// </summary>
    public long TakeRemaining(double seconds)
    {
        // The picture still holds at the end, so these are no loss.
        var due = DueAt(seconds);
        Emitted += due;
        return due;
    }
}
