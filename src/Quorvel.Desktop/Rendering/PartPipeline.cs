using System.Collections.Concurrent;
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The packed parts of one mesh on their way to the GPU, handed out under each frame's upload budget. A small mesh
/// is planned at once and packed part by part on the drawing thread as its turn comes. A large one is planned and
/// packed by worker threads, up to a fixed amount of packed memory ahead of the uploads, so the drawing thread only
/// copies finished parts and the memory held by packed parts stays bounded whatever the parts' size.
/// </summary>
public sealed class PartPipeline : IDisposable
{
    /// <summary>Meshes of up to this many vertices are packed on the drawing thread.</summary>
    public const int InlineVertexLimit = 4 * MeshChunker.MaxVertices;

    /// <summary>
    /// Packed memory that may wait for its upload: about what a frame's budget takes, whether the parts are full chunks of
    /// a large indexed mesh (about 3 MB each) or welded runs of a soup (about 1 MB), and little next to the mesh.
    /// </summary>
    public const long DefaultBytesAhead = 24L << 20;

    /// <summary>Packing a part takes a few times as long as uploading it, so half the cores keep the uploads fed.</summary>
    private static readonly int Packers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    private readonly MeshArrays source;
    private readonly bool keepSourceVertices;
    private readonly List<PartPlan>? inlinePlans;
    private readonly BlockingCollection<PackedPart>? packed;
    private readonly CancellationTokenSource? cancellation;
    private readonly Task? producer;
    private readonly object room = new();
    private readonly long bytesAhead;
    private long bytesWaiting;
    private int partCount = -1;
    private int handedOut;
    private Bounds? bounds;
    private volatile bool disposed;
    private int released;

    public PartPipeline(MeshArrays source, bool keepSourceVertices, long bytesAhead = DefaultBytesAhead)
    {
        this.keepSourceVertices = keepSourceVertices;
        this.bytesAhead = bytesAhead;
        if (source.Vertices.Length <= InlineVertexLimit)
        {
            this.source = source.WithNormals();
            inlinePlans = MeshPacker.Plan(source.Vertices.Length, source.Triangles).ToList();
            partCount = inlinePlans.Count;
            return;
        }

        this.source = source;
        packed = new BlockingCollection<PackedPart>();
        cancellation = new CancellationTokenSource();
        var token = cancellation.Token;
        producer = Task.Run(() => Produce(token), token);
        producer.ContinueWith(_ => ReleaseOnceStopped(), TaskScheduler.Default);
    }

    /// <summary>The optional attributes the parts carry.</summary>
    public MeshAttributes Attributes => source.Attributes;

    /// <summary>Whether every part has been handed out.</summary>
    public bool Done => Volatile.Read(ref partCount) == handedOut;

    /// <summary>The packed memory waiting for its upload: at most the amount allowed ahead, or one part when a part is larger.</summary>
    public long BytesWaiting
    {
        get
        {
            lock (room)
            {
                return bytesWaiting;
            }
        }
    }

    /// <summary>The bounds of the vertices the parts draw, grown with each part handed out; whole once <see cref="Done"/>.</summary>
    public Bounds Bounds => bounds ?? default;

    /// <summary>
    /// Hands parts to <paramref name="upload"/> while the budget allows and parts are ready; each part is freed
    /// after its upload. Returns <see cref="Done"/>. Throws what the packing threw.
    /// </summary>
    public bool Feed(UploadBudget budget, Action<PackedPart> upload)
    {
        while (!Done && budget.Allows)
        {
            if (inlinePlans is not null)
            {
                var plan = inlinePlans[handedOut];
                budget.Spend(() => UploadAndFree(MeshPacker.Pack(source, plan, keepSourceVertices), upload));
            }
            else if (packed!.TryTake(out var part))
            {
                var bytes = part.Bytes;
                budget.Spend(() => UploadAndFree(part, upload));
                MakeRoom(bytes);
            }
            else
            {
                if (producer!.Exception is { } failed)
                {
                    throw new InvalidOperationException("The mesh could not be packed for the GPU.", failed.GetBaseException());
                }

                break;
            }

            handedOut++;
        }

        return Done;
    }

    /// <summary>Stops the packing; parts already packed are freed once the workers have stopped.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cancellation?.Cancel();
        ReleaseOnceStopped();
    }

    private void UploadAndFree(PackedPart part, Action<PackedPart> upload)
    {
        using (part)
        {
            upload(part);
            if (part.VertexCount > 0)
            {
                bounds = bounds?.Encapsulate(part.Bounds) ?? part.Bounds;
            }
        }
    }

    /// <summary>Runs on a worker thread: each packer plans a stretch of the mesh and packs each part as soon as it is planned.</summary>
    private void Produce(CancellationToken token)
    {
        using var wake = token.Register(() => MakeRoom(0));
        var full = source.WithNormals();
        var planned = 0;
        var stretches = MeshPacker.Plan(full.Vertices.Length, full.Triangles, Packers);
        Parallel.ForEach(stretches, new ParallelOptions { CancellationToken = token, MaxDegreeOfParallelism = Packers }, stretch =>
        {
            foreach (var plan in stretch)
            {
                Interlocked.Increment(ref planned);
                var part = MeshPacker.Pack(full, plan, keepSourceVertices);
                try
                {
                    WaitForRoom(part.Bytes, token);
                    packed!.Add(part, token);
                }
                catch
                {
                    part.Dispose();
                    throw;
                }
            }
        });

        // Published once every part is planned: until then the uploads cannot be done.
        Volatile.Write(ref partCount, planned);
    }

    /// <summary>Waits until the part fits beside those already waiting; a part always goes when none waits.</summary>
    private void WaitForRoom(long bytes, CancellationToken token)
    {
        lock (room)
        {
            while (bytesWaiting > 0 && bytesWaiting + bytes > bytesAhead)
            {
                token.ThrowIfCancellationRequested();
                Monitor.Wait(room);
            }

            bytesWaiting += bytes;
        }
    }

    private void MakeRoom(long bytes)
    {
        lock (room)
        {
            bytesWaiting -= bytes;
            Monitor.PulseAll(room);
        }
    }

    /// <summary>
    /// Frees the parts nobody will upload any more, once the pipeline is disposed and its workers have stopped;
    /// called from both ends, and whichever comes last does it, once.
    /// </summary>
    private void ReleaseOnceStopped()
    {
        if (producer is null || !disposed || !producer.IsCompleted || Interlocked.Exchange(ref released, 1) != 0)
        {
            return;
        }

        while (packed!.TryTake(out var part))
        {
            part.Dispose();
        }

        packed.Dispose();
        cancellation!.Dispose();
    }
}
