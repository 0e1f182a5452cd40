namespace Quorvel.Viewer;

/// <summary>Collects what each drawn frame cost, for the figure logged at exit with the loop's tick count.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = new();

    public void TickEnded(bool drew, TimeSpan work)
    {
        if (drew)
        {
            milliseconds.Add(work.TotalMilliseconds);
        }
    }

    public string Summary(long ticks)
    {
        var head = $"Frames: {ticks} ticks, {milliseconds.Count} drawn";
        if (milliseconds.Count == 0)
        {
            return head;
        }

        var sorted = milliseconds.Order().ToArray();
        var percentile99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return $"{head}, median frame time {sorted[sorted.Length / 2]:F2} ms, longest {sorted[^1]:F2} ms, 99th percentile {percentile99:F2} ms";
    }
}
