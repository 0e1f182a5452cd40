using Quorvel.Engine.Components;

namespace Quorvel.Engine.Audio;

/// <summary>
/// A source of interleaved 16-bit samples that something records (nothing plays them). A capture thread pushes
/// samples; a recorder takes them. A muted source hands out silence. <see cref="Push"/> and <see cref="Take"/> may be
/// called from any thread.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>At most two seconds wait for a reader; older samples are dropped, so a source nobody reads stays small.</summary>
    private const int BufferedSeconds = 2;

    private readonly Queue<short> samples = new();
    private volatile bool muted;

    public int SampleRate { get; set; } = 48000;

    public int Channels { get; set; } = 2;

    public bool Mute
    {
        get => muted;
        set => muted = value;
    }

    public void Push(ReadOnlySpan<short> block)
    {
        lock (samples)
        {
            foreach (var s in block)
            {
                samples.Enqueue(s);
            }

            var limit = SampleRate * Channels * BufferedSeconds;
            while (samples.Count > limit)
            {
                samples.Dequeue();
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> with what has come in (silence when muted); returns how many samples were real.</summary>
    public int Take(Span<short> into)
    {
        var taken = 0;
        lock (samples)
        {
            while (taken < into.Length && samples.TryDequeue(out var s))
            {
                into[taken++] = muted ? (short)0 : s;
            }
        }

        into[taken..].Clear();
        return taken;
    }
}
