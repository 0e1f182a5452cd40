/*
 * Samples the head-tracking objects in LateUpdate, writing a dump row per call and, once at least
 * a second has passed, a log line. The log's rates are the growth of the detector's running
 * counters since the last log, divided by the measured time. OnEnable must run first, as it sets
 * those baselines and starts the stopwatch.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// While head tracking runs: once a second a log line with the state and the camera's and the detector's rates,
/// and, when asked for, a dump row at the end of every rendered frame.
/// </summary>
[ExecutionOrder(1000)]
public sealed class TrackingReport : Component
{
    public ObjectTrackingManager? manager;
    public DnnObjectDetector? detector;
    public OpenCVFrameProcessor? processor;
    public RotationControllerByHeadOrientation? rotation;
    public GameObject? spawnPoint;
    public TrackingDump? dump;

    private readonly Stopwatch second = new();
    private long framesAtSecond;
    private long detectionsAtSecond;

    protected override void OnEnable()
    {
        second.Restart();
        // Start from the current totals, so the first log line leaves out frames counted before
        // this component was enabled.
        framesAtSecond = detector?.FramesDelivered ?? 0;
        detectionsAtSecond = detector?.DetectionsPublished ?? 0;
    }

    protected override void LateUpdate()
    {
        var state = manager?.trackingState ?? TrackingState.DISABLED;
        // -1 means there is no face list at all; 0 means a list with no faces in it.
        var faces = detector?.faces?.Count ?? -1;
        var position = rotation?.lastPosition ?? default;
        dump?.Row(Time.FrameCount, processor?.usedCameraFrame ?? -1, state, faces, position, spawnPoint?.Transform.Forward ?? default);
        if (second.Elapsed.TotalSeconds < 1)
        {
            return;
        }

        // Read again and used as the divisor, since the interval overshoots one second: 30 frames
        // in 1.2 s log as 25.
        var seconds = second.Elapsed.TotalSeconds;
        var frames = detector?.FramesDelivered ?? 0;
        var detections = detector?.DetectionsPublished ?? 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Head tracking: state={state} camera_fps={(frames - framesAtSecond) / seconds:0.#} detections={(detections - detectionsAtSecond) / seconds:0.#} faces={faces} trackers={processor?.TrackerCount ?? 0} position=({position.X:0.#}, {position.Y:0.#})"));
        framesAtSecond = frames;
        detectionsAtSecond = detections;
        second.Restart();
        dump?.Flush();
    }
}
