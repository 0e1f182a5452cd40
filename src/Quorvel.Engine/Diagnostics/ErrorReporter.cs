namespace Quorvel.Engine.Diagnostics;

/// <summary>
/// Logs failures of the frame loop without ending it. A failure that repeats every frame is logged the first
/// time and then once every <see cref="RepeatInterval"/> times, so the log stays readable.
/// </summary>
public sealed class ErrorReporter(Log log)
{
    public const int RepeatInterval = 600;

    private readonly Dictionary<string, int> counts = new();

    public void Report(string where, Exception error)
    {
        var key = $"{where}|{error.GetType().FullName}|{error.Message}";
        counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
        var count = counts[key];
        if (count == 1)
        {
            log.Error($"{where} failed: {error}");
        }
        else if (count % RepeatInterval == 0)
        {
            log.Error($"{where} failed again ({count} times): {error.GetType().Name}: {error.Message}");
        }
    }

    /// <summary>Runs one step of the frame; a failure is reported and the frame goes on.</summary>
    public void Guard(string where, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Report(where, ex);
        }
    }
}
