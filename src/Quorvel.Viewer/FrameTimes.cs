using System.Diagnostics;

namespace Quorvel.Viewer;

/// <summary>Collects the time between consecutive frames, for the figure logged at exit.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last = -1;

    public void FrameEnded()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (last >= 0)
        {
            milliseconds.Add(now - last);
        }

        last = now;
    }

    public string Summary()
    {
        if (milliseconds.Count == 0)
        {
            return "Frames: 0";
        }

        var sorted = milliseconds.OrderBy(m => m).ToArray();
        return $"Frames: {sorted.Length + 1}, median frame time {sorted[sorted.Length / 2]:F2} ms, longest {sorted[^1]:F2} ms";
    }
}
