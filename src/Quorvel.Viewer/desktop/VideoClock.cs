using System.Diagnostics;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// A recording's own clock: the time of the video, one frame period further for every picture the recorder takes.
/// The turntable and the sound follow it, so each frame of the file shows the model one frame's turn further than
/// the one before, however slowly the window draws. Pictures are taken only when the video has not run ahead of
/// real time, so a window that keeps up records at the real pace, and a slow one records every frame later instead
/// of dropping any. <see cref="Seconds"/> may be read from any thread; the rest is the main thread's.
/// </summary>
public sealed class VideoClock : IRecordingClock
{
    private readonly Func<double> realSeconds;
    private long frames;

    /// <param name="realSeconds">Real time since the recording began; a stopwatch unless a test scripts it.</param>
    public VideoClock(int frameRate, Func<double>? realSeconds = null)
    {
        FrameRate = frameRate;
        var watch = Stopwatch.StartNew();
        this.realSeconds = realSeconds ?? (() => watch.Elapsed.TotalSeconds);
    }

    public int FrameRate { get; }

    /// <summary>Pictures taken so far.</summary>
    public long Frames => Interlocked.Read(ref frames);

    public double Seconds => (double)Frames / FrameRate;

    /// <summary>Real time since the recording began.</summary>
    public double RealSeconds => realSeconds();

    /// <summary>Whether the next picture is due: its moment in the video has come on the real clock.</summary>
    public bool FrameDue => Frames <= RealSeconds * FrameRate;

    /// <summary>Counts a picture taken: the video's time moves on by one frame.</summary>
    public void Advance() => Interlocked.Increment(ref frames);
}
