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

    /// <summary>
    /// How often work that looks at something each frame (a routine waiting for a condition or a frame, a tween, a
    /// held key or button) is stepped while the picture stands still.
    /// </summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>The soonest wake-up asked for in this frame, in real seconds from its end; null when none was.</summary>
    internal float? WakeRequest { get; set; }

    /// <summary>
    /// Asks for the world to be stepped again within <paramref name="seconds"/> real seconds, even when nothing
    /// happens: for a component whose picture changes with time alone (a blinking caret). Lasts for this frame.
    /// </summary>
    public void WakeIn(float seconds) => WakeRequest = WakeRequest is { } sooner ? MathF.Min(sooner, seconds) : seconds;
}
