/*
 * Keeps reported values in arrival order, with the list itself as the lock for both writing and
 * reading.
 */
namespace Quorvel.Import.Tests;

/// <summary>Collects reported progress synchronously, on whichever thread reports it.</summary>
internal sealed class RecordingProgress : IProgress<float>
{
    private readonly List<float> values = [];

    public IReadOnlyList<float> Values
    {
        get
        {
            lock (values)
            {
                // Returns a copy, so later reports cannot change a list the test is already going
                // through.
                return [.. values];
            }
        }
    }

    public void Report(float value)
    {
        lock (values)
        {
            values.Add(value);
        }
    }
}
