namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Native resources made from engine objects, one per key, remade when the object's version changes and
/// released once the key has gone unused for <c>keepFrames</c> frames (its engine object is gone or hidden).
/// While nothing is drawn the picture stands still: what the last drawn frame used stays, and everything else
/// keeps ageing by the display refreshes that pass, so a removed model's copies go even in an idle window.
/// </summary>
public sealed class FrameCache<TKey, TValue>(int keepFrames, Action<TValue> release) : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, int Version, long LastUsed, long LastUsedTick)> entries = new();
    private long frame;
    private long tick;

    public int Count => entries.Count;

    public TValue Get(TKey key, int version, Func<TValue> create)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Version == version)
        {
            entries[key] = entry with { LastUsed = frame, LastUsedTick = tick };
            return entry.Value;
        }

        if (entries.ContainsKey(key))
        {
            release(entry.Value);
            entries.Remove(key);
        }

        var value = create();
        entries[key] = (value, version, frame, tick);
        return value;
    }

    /// <summary>Counts this key's resource as used in this frame, if it is held, as a frame that shows it without asking for it.</summary>
    public void Touch(TKey key)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            entries[key] = entry with { LastUsed = frame, LastUsedTick = tick };
        }
    }

    /// <summary>Releases this key's resource now, for one its user knows it will not ask for again.</summary>
    public void Release(TKey key)
    {
        if (entries.Remove(key, out var entry))
        {
            release(entry.Value);
        }
    }

    /// <summary>Ends a drawn frame: releases what was not used in the last frames.</summary>
    public void EndFrame()
    {
        frame++;
        tick++;
        Expire();
    }

    /// <summary>Counts display refreshes that passed without a drawn frame.</summary>
    public void EndIdleTicks(long ticks)
    {
        tick += ticks;
        Expire();
    }

    private void Expire()
    {
        foreach (var (key, entry) in entries.ToArray())
        {
            var onScreen = entry.LastUsed == frame - 1;
            if (frame - entry.LastUsed > keepFrames || (!onScreen && tick - entry.LastUsedTick > keepFrames))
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
