namespace Quorvel.Engine.Scene;

/// <summary>Frame time of the running world, in seconds.</summary>
public sealed class FrameClock
{
    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled length of the current frame (the fixed step inside physics steps).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time since the world started.</summary>
    public float Time { get; internal set; }

    public double RealTime { get; internal set; }

    public int FrameCount { get; internal set; }

    internal bool InFixedStep { get; set; }
}
