using System.Diagnostics;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// How long one frame may spend putting mesh parts on the GPU. Parts go up until the frame's time is spent, and
/// the first part of a frame always goes, so a large mesh keeps coming while every frame stays short.
/// </summary>
public sealed class UploadBudget(TimeSpan perFrame)
{
    /// <summary>
    /// About one 60 Hz frame: while a large model comes up, the loading screen runs at half its rate for the few
    /// frames it takes, and the model is shown sooner.
    /// </summary>
    public static readonly TimeSpan DefaultPerFrame = TimeSpan.FromMilliseconds(16);

    private long spentTicks;

    public TimeSpan PerFrame { get; } = perFrame;

    /// <summary>Parts put up since the frame began.</summary>
    public int PartsThisFrame { get; private set; }

    /// <summary>Whether another part may go up in this frame.</summary>
    public bool Allows => PartsThisFrame == 0 || Stopwatch.GetElapsedTime(0, spentTicks) < PerFrame;

    /// <summary>Runs one part's upload and charges its time to the frame.</summary>
    public void Spend(Action upload)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            upload();
        }
        finally
        {
            spentTicks += Stopwatch.GetTimestamp() - start;
            PartsThisFrame++;
        }
    }

    public void EndFrame()
    {
        spentTicks = 0;
        PartsThisFrame = 0;
    }
}
