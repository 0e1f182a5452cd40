namespace Quorvel.Import.Tests;

/// <summary>Collects reported progress synchronously, on whichever thread reports it.</summary>
internal sealed class RecordingProgress : IProgress<float>
{
    private readonly List<float> _values = [];

    public IReadOnlyList<float> Values
    {
        get
        {
            lock (_values)
            {
                return [.. _values];
            }
        }
    }

    public void Report(float value)
    {
        lock (_values)
        {
            _values.Add(value);
        }
    }
}
