using System.Diagnostics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer;

/// <summary>
/// Logs how long after the process started a loaded model was first drawn, and the longest frame before that
/// (while the loading screen was up and the model went to the GPU), and can end the run then, so that a whole
/// load (start-up, reading, building, first picture) can be timed from the shell.
/// </summary>
public sealed class LoadShownWatcher
{
    private readonly Log log;
    private readonly Action? quit;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool? ended;
    private TimeSpan? lastFrameEnd;
    private TimeSpan longestBefore;

    public LoadShownWatcher(InvokeFileBrowser loader, Log log, Action? quit)
    {
        this.log = log;
        this.quit = quit;
        loader.LoadEnded += placed => ended = placed;
    }

    /// <summary>
    /// Called after each drawn frame: the first frame after the load ended that left no mesh waiting for the GPU
    /// shows its result.
    /// </summary>
    public void FrameEnded(bool meshesWaiting)
    {
        var now = clock.Elapsed;
        var frame = now - (lastFrameEnd ?? now);
        lastFrameEnd = now;
        if (ended is not { } placed || (placed && meshesWaiting))
        {
            longestBefore = frame > longestBefore ? frame : longestBefore;
            return;
        }

        ended = null;
        if (placed)
        {
#pragma warning disable RS0030 // the process's start time is local wall-clock time, so the span since it must be taken in the same
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
            log.Info($"Loaded model shown after {(long)sinceStart.TotalMilliseconds} ms; longest frame before it {(long)longestBefore.TotalMilliseconds} ms");
        }

        quit?.Invoke();
    }
}
