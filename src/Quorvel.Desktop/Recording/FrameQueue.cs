namespace Quorvel.Desktop.Recording;

/// <summary>
/// The pictures waiting for the encoder, each with how many slots of the video it fills. When the queue is full, or
/// no fresh picture came, the slot repeats the last picture instead of being lost, so the video always lasts as
/// long as its clock. Buffers come back for reuse once written; the last written one is kept for repeats.
/// Any thread may add; one writer thread takes.
/// </summary>
public sealed class FrameQueue(int capacity, int frameBytes)
{
    private readonly object gate = new();
    private readonly LinkedList<Entry> pending = new();
    private readonly Stack<byte[]> spare = new();
    private byte[]? lastWritten;
    private bool completed;

    /// <summary>A buffer of one picture's size to fill and hand to <see cref="TryAdd"/>.</summary>
    public byte[] Rent()
    {
        lock (gate)
        {
            return spare.Count > 0 ? spare.Pop() : new byte[frameBytes];
        }
    }

    /// <summary>
    /// Queues a fresh picture for one slot. False when the queue is full: the slot then repeats the last picture and
    /// the buffer is taken back. Nothing is queued once adding is complete.
    /// </summary>
    public bool TryAdd(byte[] picture)
    {
        lock (gate)
        {
            if (completed)
            {
                spare.Push(picture);
                return false;
            }

            if (pending.Count < capacity)
            {
                pending.AddLast(new Entry(picture, 1));
                Monitor.Pulse(gate);
                return true;
            }

            pending.Last!.Value.Slots++;
            spare.Push(picture);
            return false;
        }
    }

    /// <summary>Fills one more slot with the last picture; nothing when no picture came yet.</summary>
    public void RepeatLast()
    {
        lock (gate)
        {
            if (completed)
            {
                return;
            }

            if (pending.Last is { } last)
            {
                last.Value.Slots++;
            }
            else if (lastWritten is not null)
            {
                pending.AddLast(new Entry(lastWritten, 1));
                Monitor.Pulse(gate);
            }
        }
    }

    public void CompleteAdding()
    {
        lock (gate)
        {
            completed = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits for the next picture and how many slots it fills; false once adding is complete and nothing waits.</summary>
    public bool TryTake(out byte[] picture, out int slots)
    {
        lock (gate)
        {
            while (pending.Count == 0 && !completed)
            {
                Monitor.Wait(gate);
            }

            if (pending.First is not { } first)
            {
                (picture, slots) = (null!, 0);
                return false;
            }

            pending.RemoveFirst();
            (picture, slots) = (first.Value.Picture, first.Value.Slots);
            return true;
        }
    }

    /// <summary>Called by the writer once a taken picture is written: the one written before it can be reused.</summary>
    public void Written(byte[] picture)
    {
        lock (gate)
        {
            if (lastWritten is not null && !ReferenceEquals(lastWritten, picture) && !pending.Any(e => ReferenceEquals(e.Picture, lastWritten)))
            {
                spare.Push(lastWritten);
            }

            lastWritten = picture;
        }
    }

    private sealed class Entry(byte[] picture, int slots)
    {
        public byte[] Picture { get; } = picture;

        public int Slots { get; set; } = slots;
    }
}
