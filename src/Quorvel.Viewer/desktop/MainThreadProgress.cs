namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Hands progress from the loader's background thread to the main thread, passing on only values above the last
/// one, so the reports never go back whatever thread reported them.
/// </summary>
public sealed class MainThreadProgress(Action<Action> post, Action<float> report) : IProgress<float>
{
    private readonly Lock gate = new();
    private float last = -1f;

    /// <summary>Called on any thread.</summary>
    public void Report(float value)
    {
        lock (gate)
        {
            if (!(value > last))
            {
                return;
            }

            last = value;
        }

        post(() => report(value));
    }
}
