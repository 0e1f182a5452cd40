namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Native resources made from engine objects, one per key, remade when the object's version changes and
/// released once the key has gone unused for <c>keepFrames</c> frames (its engine object is gone or hidden).
/// </summary>
public sealed class FrameCache<TKey, TValue>(int keepFrames, Action<TValue> release) : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, int Version, long LastUsed)> entries = new();
    private long frame;

    public int Count => entries.Count;

    public TValue Get(TKey key, int version, Func<TValue> create)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Version == version)
        {
            entries[key] = entry with { LastUsed = frame };
            return entry.Value;
        }

        if (entries.ContainsKey(key))
        {
            release(entry.Value);
            entries.Remove(key);
        }

        var value = create();
        entries[key] = (value, version, frame);
        return value;
    }

    /// <summary>Ends a frame: releases what was not used in the last frames.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (key, entry) in entries.ToArray())
        {
            if (frame - entry.LastUsed > keepFrames)
            {
                release(entry.Value);
                entries.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            release(entry.Value);
        }

        entries.Clear();
    }
}
