using System.Diagnostics;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>Real time since the clock was made, whatever the frame rate does.</summary>
public sealed class StopwatchClock : IRecordingClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}
