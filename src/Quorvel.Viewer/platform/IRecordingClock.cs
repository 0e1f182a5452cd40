namespace Quorvel.Viewer.Platform;

/// <summary>Real time since a recording began, which its picture and sound inputs share.</summary>
public interface IRecordingClock
{
    double Seconds { get; }
}
