using Quorvel.Engine.Diagnostics;

namespace Quorvel.Engine.Components;

/// <summary>
/// A list of listeners bound with the scene. One failing listener is logged and the others still run.
/// </summary>
public sealed class EngineEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A new event with the same listeners, for a copied component, so binding the copy leaves the original alone.</summary>
    internal EngineEvent Copy()
    {
        var copy = new EngineEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    /// <param name="log">Where a failing listener that belongs to no component is logged: the raiser's log.</param>
    public void Invoke(Log? log = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            ListenerGuard.Run(listener, log, () => listener());
        }
    }
}

/// <summary>An event whose listeners receive three values.</summary>
public sealed class EngineEvent<T1, T2, T3>
{
    private readonly List<Action<T1, T2, T3>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T1, T2, T3> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T1, T2, T3> listener) => listeners.Remove(listener);

    /// <param name="log">Where a failing listener that belongs to no component is logged: the raiser's log.</param>
    public void Invoke(T1 a, T2 b, T3 c, Log? log = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            ListenerGuard.Run(listener, log, () => listener(a, b, c));
        }
    }
}

/// <summary>An event whose listeners receive one value.</summary>
public sealed class EngineEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>A new event with the same listeners, for a copied component.</summary>
    internal EngineEvent<T> Copy()
    {
        var copy = new EngineEvent<T>();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <param name="log">Where a failing listener that belongs to no component is logged: the raiser's log.</param>
    public void Invoke(T value, Log? log = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            ListenerGuard.Run(listener, log, () => listener(value));
        }
    }
}

internal static class ListenerGuard
{
    public static void Run(Delegate listener, Log? raiserLog, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            var where = listener.Target is Component c ? c.ToString() : listener.Method.Name;
            var log = (listener.Target as Component)?.World.Log ?? raiserLog;
            var line = $"Exception in event listener {where}: {ex}";
            if (log is null)
            {
                Console.Error.WriteLine(line);
            }
            else
            {
                log.Error(line);
            }
        }
    }
}
