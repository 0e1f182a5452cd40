namespace Quorvel.Engine.Scene;

/// <summary>
/// Work under way off the main thread whose end the scene waits for (a model's import, a file's copy). While any
/// is, the frame loop keeps ticking at the display's rate instead of sleeping until an event, so the scene sees
/// the work's end, or runs what it posts, within a frame.
/// </summary>
public sealed class BackgroundWork
{
    private int running;

    public bool Pending => Volatile.Read(ref running) > 0;

    /// <summary>
    /// Called on any thread; every call is matched by one of <see cref="End"/>, made after the work has posted its
    /// result to <see cref="World.MainThread"/> (or itself posted there, when the scene polls for the work's end).
    /// </summary>
    public void Begin() => Interlocked.Increment(ref running);

    public void End() => Interlocked.Decrement(ref running);
}
