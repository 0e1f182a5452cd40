namespace Quorvel.Viewer.Platform;

/// <summary>
/// The time of a recording's video since it began, which its picture and sound inputs share and its turntable follows.
/// Read from any thread.
/// </summary>
public interface IRecordingClock
{
    double Seconds { get; }
}
