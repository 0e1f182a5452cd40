namespace Quorvel.Import;

/// <summary>Maps a nested stage's 0..1 progress onto part of an outer tracker's range.</summary>
internal sealed class ScaledProgress(ProgressTracker outer, float from, float to) : IProgress<float>
{
    public void Report(float value) => outer.Report(from, to, value);
}
