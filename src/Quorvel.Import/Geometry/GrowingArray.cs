namespace Quorvel.Import.Geometry;

/// <summary>
/// An array that grows as items are appended, for the hot loops of the readers: its type lives in this library,
/// so the precompiled build covers it for any item type, where a framework list of vectors would run unoptimised
/// code until the JIT catches up.
/// </summary>
internal sealed class GrowingArray<T>(int capacity)
{
    private T[] items = new T[Math.Max(4, capacity)];

    public int Count { get; private set; }

    /// <summary>The items appended so far; valid until the next append.</summary>
    public Span<T> Items => items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    public T[] ToArray() => Items.ToArray();
}
