using System.Diagnostics;
using System.Numerics;
using Quorvel.Desktop.Window;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Bench;

/// <summary>
/// The viewer's main scene in its real window, head tracking on and fed by a video through the desktop camera
/// source at the video's own rate, as the app runs it. Once the trackers follow the face it measures, over a
/// window of time, the CPU of the whole process, and for each camera frame the time from its arrival to the
/// present of the first drawn frame that shows its turn. Run again with head tracking off and the model turned
/// on every other tick (the rate the camera makes it turn), it gives what the drawing alone costs.
/// </summary>
public sealed class TrackingInWindow
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    private readonly List<double> latencies = [];
    private readonly TimeSpan window;
    private TimeSpan? cpuAtStart;
    private TimeSpan cpuUsed;
    private (long Detections, long Frames) countsAtStart;
    private (long Detections, long Frames) counts;
    private Stopwatch? measuring;
    private long lastUsed = -1;

    private TrackingInWindow(TimeSpan window) => this.window = window;

    /// <summary>
    /// CPU seconds per second over the window, the latencies in milliseconds, sorted, and the forward passes and
    /// camera frames a second over the window.
    /// </summary>
    public sealed record Figures(double Cores, IReadOnlyList<double> LatenciesMs, int TrackingTicks, double DetectionsPerSecond, double FramesPerSecond);

    public static Figures Run(string video, TimeSpan window, bool headTracking)
    {
        var run = new TrackingInWindow(window);
        using var harness = new SceneHarness(services: (world, data) => Viewer.ViewerApp.ComposeServices(world, data) with
        {
            HeadTracking = new HeadTrackingSetup(w => new OpenCvCameraSource(w.MainThread, w.Log, video), new PackagedDataResolver([Path.Combine(TestData.Root, "..", "dnn")], data, null, world.Log)),
        });
        using var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 800 }, harness.Log);
        var tracking = harness.Scene.HeadTracking;
        var ticks = 0;
        var trackingTicks = 0;
        var started = Stopwatch.StartNew();
        host.Run(harness.World, () =>
        {
            ticks++;
            if (ticks == 10 && headTracking)
            {
                harness.Scene.TrackingManager.useObjectTrackingSystem();
            }

            var following = headTracking ? harness.Scene.TrackingManager.trackingState == TrackingState.OBJECT_TRACKING : ticks > 10;
            if (!headTracking && ticks > 10 && ticks % 2 == 0)
            {
                harness.Scene.SpawnPoint.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.004f);
            }

            trackingTicks += following && run.measuring is not null ? 1 : 0;
            if (run.Tick(following, host.LastTickDrew, tracking.Processor, tracking.Detector) || started.Elapsed > run.window + TimeSpan.FromSeconds(60))
            {
                host.RequestQuit();
            }
        });
        tracking.Shutdown();
        var seconds = window.TotalSeconds;
        var (detections, frames) = (run.counts.Detections - run.countsAtStart.Detections, run.counts.Frames - run.countsAtStart.Frames);
        return new Figures(run.cpuUsed.TotalSeconds / seconds, [.. run.latencies.Order()], trackingTicks, detections / seconds, frames / seconds);
    }

    /// <summary>One tick after its present; true once the window is over.</summary>
    private bool Tick(bool following, bool drew, OpenCVFrameProcessor? processor, DnnObjectDetector? detector)
    {
        var now = (detector?.DetectionsPublished ?? 0, detector?.FramesTaken ?? 0);
        if (measuring is null)
        {
            if (following)
            {
                measuring = Stopwatch.StartNew();
            }

            return false;
        }

        var elapsed = measuring.Elapsed;
        if (elapsed < Settle)
        {
            return false;
        }

        if (cpuAtStart is null)
        {
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            countsAtStart = now;
        }

        // A camera frame used in a tick that drew nothing is shown by the next one that draws.
        if (processor is not null && drew && processor.usedCameraFrame != lastUsed)
        {
            if (lastUsed >= 0)
            {
                latencies.Add(Stopwatch.GetElapsedTime(processor.usedArrival).TotalMilliseconds);
            }

            lastUsed = processor.usedCameraFrame;
        }

        if (elapsed < Settle + window)
        {
            return false;
        }

        cpuUsed = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart.Value;
        counts = now;
        return true;
    }
}
