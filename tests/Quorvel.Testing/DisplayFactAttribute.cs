namespace Quorvel.Testing;

/// <summary>
/// A test that opens a window: skipped where there is no X display (run the suite under xvfb-run), or where a
/// command-line tool it drives the display with is missing.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(string? tool = null)
    {
        if (!Display.Available)
        {
            Skip = Display.SkipReason;
        }
        else if (tool is not null && !Tool.OnPath(tool))
        {
            Skip = $"{tool} is not installed.";
        }
    }
}
