namespace Quorvel.EndToEnd.Tests;

/// <summary>A test that opens the real window; skipped where there is no X display (the test script provides Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs an X display: run the tests with scripts/test.sh (Xvfb)";
        }
    }
}
