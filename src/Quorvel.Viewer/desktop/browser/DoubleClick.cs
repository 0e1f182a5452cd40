using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// Tells a double click from two single ones: two clicks on the same entry (by its path, not by the row showing
/// it, since scrolling reuses rows) within <see cref="Interval"/> seconds of the unscaled clock.
/// </summary>
public sealed class DoubleClick
{
    public const double Interval = 0.5;

    private string? lastKey;
    private double lastTime = double.NegativeInfinity;

    /// <summary>Records a click; true when it completes a double click, after which the next click starts anew.</summary>
    public bool Register(string key, double now)
    {
        var isDouble = key == lastKey && now - lastTime <= Interval;
        lastKey = isDouble ? null : key;
        lastTime = isDouble ? double.NegativeInfinity : now;
        return isDouble;
    }

    public void Reset() => lastKey = null;
}
