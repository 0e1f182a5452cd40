namespace Quorvel.Testing;

/// <summary>A table-driven test that opens a window: skipped where there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available)
        {
            Skip = Display.SkipReason;
        }
    }
}
