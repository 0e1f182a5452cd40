using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer;

/// <summary>
/// Logs how long after the program started a loaded model was first drawn, and the longest frame before that
/// (while the loading screen was up and the model went to the GPU), and can end the run then, so that a whole
/// load (start-up, reading, building, first picture) can be timed from the shell. A frame is the work of one
/// drawn frame: the idle time between frames, when nothing changed, is no frame.
/// </summary>
public sealed class LoadShownWatcher
{
    private readonly Log log;
    private readonly Action? quit;
    private bool? ended;
    private TimeSpan longestBefore;

    public LoadShownWatcher(InvokeFileBrowser loader, Log log, Action? quit)
    {
        this.log = log;
        this.quit = quit;
        loader.LoadEnded += placed => ended = placed;
    }

    /// <summary>
    /// Called after each drawn frame with what it cost: the first frame after the load ended that left no mesh
    /// waiting for the GPU shows its result.
    /// </summary>
    public void FrameEnded(bool meshesWaiting, TimeSpan frame)
    {
        if (ended is not { } placed || (placed && meshesWaiting))
        {
            longestBefore = frame > longestBefore ? frame : longestBefore;
            return;
        }

        ended = null;
        if (placed)
        {
            log.Info($"Loaded model shown after {(long)RunClock.Elapsed.TotalMilliseconds} ms; longest frame before it {(long)longestBefore.TotalMilliseconds} ms");
        }

        quit?.Invoke();
    }
}
