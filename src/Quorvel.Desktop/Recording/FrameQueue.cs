namespace Quorvel.Desktop.Recording;

/// <summary>
/// The pictures waiting for the encoder, at most <c>capacity</c> of them. Every picture queued is one frame of the
/// video: the recorder takes a picture only while there is room, so none is ever dropped or repeated. Buffers come
/// back for reuse once written. One thread adds; one writer thread takes.
/// </summary>
public sealed class FrameQueue(int capacity, int frameBytes)
{
    private readonly object gate = new();
    private readonly Queue<byte[]> pending = new();
    private readonly Stack<byte[]> spare = new();
    private bool completed;

    /// <summary>Whether a picture added now would be queued.</summary>
    public bool HasRoom
    {
        get
        {
            lock (gate)
            {
                return !completed && pending.Count < capacity;
            }
        }
    }

    /// <summary>A buffer of one picture's size to fill and hand to <see cref="TryAdd"/>.</summary>
    public byte[] Rent()
    {
        lock (gate)
        {
            return spare.Count > 0 ? spare.Pop() : new byte[frameBytes];
        }
    }

    /// <summary>Queues a picture as the video's next frame. False when the queue is full or adding is complete: the buffer is then taken back.</summary>
    public bool TryAdd(byte[] picture)
    {
        lock (gate)
        {
            if (completed || pending.Count >= capacity)
            {
                spare.Push(picture);
                return false;
            }

            pending.Enqueue(picture);
            Monitor.Pulse(gate);
            return true;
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

    /// <summary>Waits for the next picture; false once adding is complete and nothing waits.</summary>
    public bool TryTake(out byte[] picture)
    {
        lock (gate)
        {
            while (pending.Count == 0 && !completed)
            {
                Monitor.Wait(gate);
            }

            return pending.TryDequeue(out picture!);
        }
    }

    /// <summary>Called by the writer once a taken picture is written: its buffer can be reused.</summary>
    public void Written(byte[] picture)
    {
        lock (gate)
        {
            spare.Push(picture);
        }
    }
}
