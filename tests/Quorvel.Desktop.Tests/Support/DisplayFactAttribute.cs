namespace Quorvel.Desktop.Tests.Support;

/// <summary>A test that opens a window: skipped where there is no X display (run the suite under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available)
        {
            Skip = Display.SkipReason;
        }
    }
}
