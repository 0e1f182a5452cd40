using System.Collections.Concurrent;
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The packed parts of one mesh on their way to the GPU, handed out under each frame's upload budget. A small mesh
/// is planned at once and packed part by part on the drawing thread as its turn comes. A large one is planned and
/// packed by worker threads, a few parts ahead of the uploads, so the drawing thread only copies finished parts
/// and the memory held by packed parts stays bounded.
/// </summary>
public sealed class PartPipeline : IDisposable
{
    /// <summary>Meshes of up to this many vertices are packed on the drawing thread.</summary>
    public const int InlineVertexLimit = 4 * MeshChunker.MaxVertices;

    /// <summary>Packed parts waiting for their upload: about what a frame's budget takes, few enough to cost little memory.</summary>
    private const int PartsAhead = 8;

    /// <summary>Packing a part takes a few times as long as uploading it, so half the cores keep the uploads fed.</summary>
    private static readonly int Packers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    private readonly MeshArrays source;
    private readonly bool keepSourceVertices;
    private readonly List<PartPlan>? inlinePlans;
    private readonly BlockingCollection<PackedPart>? packed;
    private readonly CancellationTokenSource? cancellation;
    private readonly Task? producer;
    private int partCount = -1;
    private int handedOut;
    private Bounds? bounds;
    private volatile bool disposed;
    private int released;

    public PartPipeline(MeshArrays source, bool keepSourceVertices)
    {
        this.keepSourceVertices = keepSourceVertices;
        if (source.Vertices.Length <= InlineVertexLimit)
        {
            this.source = source.WithNormals();
            inlinePlans = MeshPacker.Plan(source.Vertices.Length, source.Triangles).ToList();
            partCount = inlinePlans.Count;
            return;
        }

        this.source = source;
        packed = new BlockingCollection<PackedPart>(PartsAhead);
        cancellation = new CancellationTokenSource();
        var token = cancellation.Token;
        producer = Task.Run(() => Produce(token), token);
        producer.ContinueWith(_ => ReleaseOnceStopped(), TaskScheduler.Default);
    }

    /// <summary>Whether every part has been handed out.</summary>
    public bool Done => Volatile.Read(ref partCount) == handedOut;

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
                budget.Spend(() => UploadAndFree(part, upload));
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
