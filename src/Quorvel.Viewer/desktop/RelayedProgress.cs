namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Progress of work begun before anyone watched it: the latest value is kept, and passed on, with every later one,
/// to the watcher once it is attached.
/// </summary>
public sealed class RelayedProgress : IProgress<float>
{
    private readonly Lock gate = new();
    private IProgress<float>? target;
    private float? latest;

    /// <summary>Called on any thread.</summary>
    public void Report(float value)
    {
        lock (gate)
        {
            latest = value;
            target?.Report(value);
        }
    }

    public void Attach(IProgress<float> watcher)
    {
        lock (gate)
        {
            target = watcher;
            if (latest is { } value)
            {
                watcher.Report(value);
            }
        }
    }
}
