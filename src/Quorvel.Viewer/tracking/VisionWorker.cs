using System.Collections.Concurrent;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Runs head tracking's vision work in order on one worker thread and hands each result to the main thread
/// through the world's queue. Jobs share the frames they work on, so one serial thread needs no locks. Inline,
/// the same work and its hand-over run at once in the caller's frame (tests and benchmarks).
/// </summary>
public sealed class VisionWorker : IDisposable
{
    /// <summary>
    /// How long the main thread waits for a short job (scaling a frame, a tracker update) to turn the model in the
    /// frame that took the camera's picture; a longer job hands its result to the next frame instead.
    /// </summary>
    public static readonly TimeSpan SameFrameLimit = TimeSpan.FromMilliseconds(10);

    private readonly MainThreadQueue? mainThread;
    private readonly Log log;
    private readonly BlockingCollection<Action>? jobs;
    private readonly Thread? thread;

    private VisionWorker(MainThreadQueue? mainThread, Log log)
    {
        this.mainThread = mainThread;
        this.log = log;
        if (mainThread is not null)
        {
            jobs = [];
            thread = new Thread(Work) { IsBackground = true, Name = "Head tracking" };
            thread.Start();
        }
    }

    public bool Inline => jobs is null;

    public static VisionWorker Threaded(MainThreadQueue mainThread, Log log) => new(mainThread, log);

    public static VisionWorker InFrame(Log log) => new(null, log);

    /// <summary>Queues work with no result (such as releasing frames after the jobs that still read them).</summary>
    public void Run(Action work) => Run<object?>(() =>
    {
        work();
        return null;
    }, null);

    /// <summary>Queues <paramref name="work"/>; <paramref name="onMainThread"/> later receives its result on the main thread.</summary>
    public void Run<T>(Func<T> work, Action<T>? onMainThread)
    {
        if (jobs is null)
        {
            var result = work();
            onMainThread?.Invoke(result);
            return;
        }

        try
        {
            jobs.Add(() =>
            {
                var result = work();
                if (onMainThread is not null)
                {
                    mainThread!.Post(() => onMainThread(result));
                }
            });
        }
        catch (InvalidOperationException)
        {
            // Stopped: nothing more is done.
        }
    }

    /// <summary>
    /// Queues <paramref name="work"/> and waits up to <paramref name="limit"/> for it, so a short job's result reaches
    /// the main thread in the same frame: <paramref name="onMainThread"/> runs before this returns, or, when the job
    /// took longer, on the main thread once it is done, as with <see cref="Run{T}(Func{T}, Action{T}?)"/>.
    /// </summary>
    public void RunAndWait<T>(Func<T> work, Action<T> onMainThread, TimeSpan limit)
    {
        if (jobs is null)
        {
            Run(work, onMainThread);
            return;
        }

        // 0 running, 1 done and waited for, 2 no longer waited for: whoever comes second hands the result on.
        var state = 0;
        var result = default(T)!;
        using var done = new ManualResetEventSlim();
        try
        {
            jobs.Add(() =>
            {
                result = work();
                if (Interlocked.CompareExchange(ref state, 1, 0) == 2)
                {
                    mainThread!.Post(() => onMainThread(result));
                    return;
                }

                done.Set();
            });
        }
        catch (InvalidOperationException)
        {
            return;
        }

        if (done.Wait(limit) || Interlocked.CompareExchange(ref state, 2, 0) == 1)
        {
            done.Wait();
            onMainThread(result);
        }
    }

    public void Dispose()
    {
        if (jobs is null)
        {
            return;
        }

        jobs.CompleteAdding();

        // The queued releases still run; a forward pass in progress is not waited for long.
        thread!.Join(TimeSpan.FromSeconds(2));
    }

    private void Work()
    {
        foreach (var job in jobs!.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception ex)
            {
                log.Error("Head tracking's worker failed: " + ex);
            }
        }
    }
}
