namespace Quorvel.Import;

/// <summary>
/// Forwards progress to the caller so that it only ever grows from 0 to 1, however the
/// stages of a load report it and from whichever thread.
/// </summary>
internal sealed class ProgressTracker
{
    private readonly IProgress<float>? _target;
    private readonly Lock _gate = new();
    private float _last = -1;

    public ProgressTracker(IProgress<float>? target)
    {
        _target = target;
    }

    public void Report(float value)
    {
        if (_target is null)
        {
            return;
        }

        value = Math.Clamp(value, 0, 1);
        lock (_gate)
        {
            // Tiny steps would flood a UI thread with posts; 0.5 % is finer than any bar shows.
            if (value <= _last || (value < 1 && value - _last < 0.005f))
            {
                return;
            }

            _last = value;
            _target.Report(value);
        }
    }

    /// <summary>Maps a stage's own 0..1 onto its share [from, to] of the whole load.</summary>
    public void Report(float from, float to, float fraction) => Report(from + ((to - from) * Math.Clamp(fraction, 0, 1)));
}
