namespace Quorvel.Import.Tests;

internal static class ProgressAssert
{
    /// <summary>Starts at 0, ends at 1, never goes back, and has real steps in between.</summary>
    public static void Monotonic(IReadOnlyList<float> values)
    {
        Assert.True(values.Count >= 3, $"only {values.Count} progress reports");
        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] > values[i - 1], $"progress went from {values[i - 1]} to {values[i]}");
        }
    }
}
