using System.Diagnostics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer;

/// <summary>
/// Logs how long after the process started a loaded model was first drawn, and can end the run then, so that a
/// whole load (start-up, reading, building, first picture) can be timed from the shell.
/// </summary>
public sealed class LoadShownWatcher
{
    private readonly Log log;
    private readonly Action? quit;
    private bool? ended;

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
        if (ended is not { } placed || (placed && meshesWaiting))
        {
            return;
        }

        ended = null;
        if (placed)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            log.Info($"Loaded model shown after {(long)sinceStart.TotalMilliseconds} ms");
        }

        quit?.Invoke();
    }
}
