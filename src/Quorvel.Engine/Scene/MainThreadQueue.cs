using System.Collections.Concurrent;

namespace Quorvel.Engine.Scene;

/// <summary>
/// Hands work from background threads to the main thread. Any thread may post; the frame loop runs the posted
/// actions once per frame, right after polling input, so they may touch scene objects.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Called on the posting thread after each post, so that a loop asleep until an event wakes for the work.</summary>
    public Action? WakeOnPost { get; set; }

    /// <summary>Thread-safe: called from any thread.</summary>
    public void Post(Action action)
    {
        pending.Enqueue(action);
        WakeOnPost?.Invoke();
    }

    public int Count => pending.Count;

    internal void Drain(World world)
    {
        // Only what was queued before this frame's drain began, so a re-posting action cannot stall the frame.
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                world.Log.Error($"Exception in posted main-thread work: {ex}");
            }
        }
    }
}
