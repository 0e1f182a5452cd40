namespace Quorvel.Import;

/// <summary>
/// Forwards progress to the caller so that it only ever grows from 0 to 1, however the
/// stages of a load report it and from whichever thread.
/// </summary>
internal sealed class ProgressTracker
{
    private readonly IProgress<float>? target;
    private readonly Lock gate = new();
    private float last = -1;

    public ProgressTracker(IProgress<float>? target)
    {
        this.target = target;
    }

    public void Report(float value)
    {
        if (this.target is null)
        {
            return;
        }

        value = Math.Clamp(value, 0, 1);
        lock (gate)
        {
            // Tiny steps would flood a UI thread with posts; 0.5 % is finer than any bar shows.
            if (value <= last || (value < 1 && value - last < 0.005f))
            {
                return;
            }

            last = value;
            this.target.Report(value);
        }
    }

    /// <summary>Maps a stage's own 0..1 onto its share [from, to] of the whole load.</summary>
    public void Report(float from, float to, float fraction) => Report(from + ((to - from) * Math.Clamp(fraction, 0, 1)));
}
