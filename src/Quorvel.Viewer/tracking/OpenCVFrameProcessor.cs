using System.Collections;
using OpenCvSharp;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Turns the detector's candidates into the face list that drives the model: in detection mode the candidates
/// themselves, and shortly after a first detection MOSSE trackers started on them, whose boxes are the list in
/// tracking mode. Every processed frame ends by handing the list to the motion filter. Tracker starts and updates
/// run on the trackers' worker; the decisions and the hand-over stay on the main thread.
/// </summary>
[ExecutionOrder(20)]
public sealed class OpenCVFrameProcessor : Component
{
    public FilterMotionInput? filterMotionInput;
    public DnnObjectDetector? sceneManager;
    public float xResolution = 1280;
    public float yResolution = 720;
    public float inputSizeForTrackingX = 640;
    public float inputSizeForTrackingY = 480;
    public List<Face> objectPositions = [];
    public float minimumDelayForCalibrateFaceDetection;
    public int skippingTrackingFrame = 1;
    public float alpha = 1;
    public float beta = 1;
    public int maximumObjectTracked = 2;
    public List<Rect2d>? detectedFaces;
    public int trackersStarted;
    public MultiTracker? trackers;
    public List<Rect2d> objects = [];
    public float ratio = 1;
    public OpenCvSharp.Size inpSize;
    public int frameCount;

    /// <summary>The camera frame whose candidates or tracked picture gave the list handed on last; −1 before any.</summary>
    public long usedCameraFrame = -1;

    /// <summary>When <see cref="usedCameraFrame"/> arrived from the camera (a stopwatch timestamp).</summary>
    public long usedArrival;

    private bool updateInFlight;
    private int generation;
    private long seenFrame = -1;

    public VisionWorker? Worker => sceneManager?.trackerWorker;

    /// <summary>Trackers running, as the latest start or update on the worker reported.</summary>
    public int TrackerCount { get; private set; }

    public void ProcessData()
    {
        if (sceneManager is null || detectedFaces is null)
        {
            return;
        }

        var cameraFrame = sceneManager.publishedFrame;
        var arrival = sceneManager.publishedArrival;
        var detecting = sceneManager.useFaceDetection;
        var handedOnLater = false;

        // Trackers start from candidates of the picture on show only: while trackers follow, the network's
        // candidates come from an older frame than the picture they would start on.
        var candidatesOfThisPicture = sceneManager.facesFrame == cameraFrame;
        for (var i = 0; i < detectedFaces.Count; i++)
        {
            var box = detectedFaces[i];
            if (sceneManager.useFaceDetection)
            {
                var (cx, cy) = ((float)(box.X + box.Width / 2), (float)(box.Y + box.Height / 2));
                if (i < objectPositions.Count)
                {
                    objectPositions[i].SetV(cx, cy);
                    objectPositions[i].SetDimensions((float)box.Width, (float)box.Height);
                }
                else
                {
                    objectPositions.Add(new Face(cx, cy, (float)box.Width, (float)box.Height));
                }
            }
            else
            {
                handedOnLater |= ProcessTrackers(i);
            }

            // A tracker started on a face cut by the picture's edge would follow the cut half beside the face.
            if (trackersStarted < maximumObjectTracked && candidatesOfThisPicture && (sceneManager.fit?.HoldsWhole(box) ?? true))
            {
                StartRoutine(UseObjectTrackingAfterDelay(minimumDelayForCalibrateFaceDetection, box));
                trackersStarted++;
            }
        }

        if (!handedOnLater)
        {
            // In tracking mode a list handed on unchanged still comes from the frame the trackers saw last.
            if (detecting)
            {
                usedCameraFrame = cameraFrame;
                usedArrival = arrival;
            }

            HandOn();
        }
    }

    /// <summary>
    /// Advances the trackers on the current picture (for index 0 only); true when the face list is handed on once
    /// the update is back, within this frame unless it takes long. Without a picture, or while an update is still
    /// running, the list stays as it is.
    /// </summary>
    public bool ProcessTrackers(int index)
    {
        if (index != 0 || sceneManager?.bgrMat is not { } frame || trackers is not { } set || Worker is not { } worker || updateInFlight)
        {
            return false;
        }

        updateInFlight = true;
        var adjust = (alpha, beta, inpSize);
        var submittedIn = generation;
        var (cameraFrame, arrival) = (sceneManager.publishedFrame, sceneManager.publishedArrival);
        worker.RunAndWait(
            () =>
            {
                set.Update(GetFrame(frame, adjust.inpSize, adjust.alpha, adjust.beta));
                return set.Objects.ToList();
            },
            boxes =>
            {
                updateInFlight = false;
                if (submittedIn != generation || set != trackers)
                {
                    return;
                }

                objects = boxes;
                if (sceneManager is not null)
                {
                    sceneManager.followed = boxes;
                }

                usedCameraFrame = cameraFrame;
                usedArrival = arrival;
                objectPositions.Clear();
                foreach (var b in boxes)
                {
                    objectPositions.Add(new Face((float)(b.X + b.Width * 0.5), (float)(b.Y + b.Height * 0.5), (float)b.Width, (float)b.Height));
                }

                HandOn();
            },
            VisionWorker.SameFrameLimit);
        return true;
    }

    /// <summary>
    /// Starts a tracker on <paramref name="face"/> after <paramref name="delay"/> seconds, on the picture the box was
    /// found in: with the detector on its own thread a newer picture may be out by then, and a box placed on
    /// another picture would start the tracker beside the face.
    /// </summary>
    public IEnumerator UseObjectTrackingAfterDelay(float delay, Rect2d face)
    {
        var picture = Snapshot();
        yield return new WaitForSeconds(delay);
        ratio = inputSizeForTrackingX / xResolution;

        // After the camera went away there is no picture to start on: nothing starts.
        if (picture is null || trackers is not { } set || Worker is not { } worker)
        {
            yield break;
        }

        var box = new Rect2d(face.X * ratio, face.Y * ratio, face.Width * ratio, face.Height * ratio);
        var adjust = (alpha, beta, inpSize);
        var submittedIn = generation;
        worker.Run(
            () =>
            {
                using (picture)
                {
                    return (Added: set.Add(GetFrame(picture, adjust.inpSize, adjust.alpha, adjust.beta), box), set.Count);
                }
            },
            started =>
            {
                if (submittedIn != generation || set != trackers)
                {
                    return;
                }

                TrackerCount = started.Count;

                // A box that no tracker could start on (empty, or wholly outside the picture) changes no mode.
                if (started.Count > 0 && sceneManager is not null)
                {
                    sceneManager.useFaceDetection = false;
                }
            });
    }

    /// <summary>A copy of the detector's current picture, made on the trackers' worker; null without a picture.</summary>
    private Mat? Snapshot()
    {
        if (sceneManager?.bgrMat is not { } frame || Worker is not { } worker)
        {
            return null;
        }

        var copy = new Mat();
        worker.Run(() => frame.CopyTo(copy));
        return copy;
    }

    /// <summary>The tracking picture: the detector's frame resized in place and adjusted by alpha and beta. Worker side.</summary>
    public static Mat GetFrame(Mat frame, OpenCvSharp.Size size, float alpha, float beta)
    {
        if (frame.Cols != size.Width || frame.Rows != size.Height)
        {
            Cv2.Resize(frame, frame, size);
        }

        frame.ConvertTo(frame, -1, alpha, beta);
        return frame;
    }

    public void SetUseFaceDetection()
    {
        if (sceneManager is null)
        {
            return;
        }

        if (!sceneManager.useFaceDetection)
        {
            ReleaseTrackers();
            trackers = new MultiTracker();
            objects = [];
            sceneManager.followed = [];
            TrackerCount = 0;
        }

        sceneManager.useFaceDetection = true;
        trackersStarted = 0;
    }

    public void SetAlpha(float a) => alpha = a;

    public void SetBeta(float b) => beta = b;

    protected override void Start()
    {
        xResolution = 640;
        yResolution = 480;
        trackers = new MultiTracker();
        objects = [];
        inpSize = new OpenCvSharp.Size(inputSizeForTrackingX, inputSizeForTrackingY);
        objectPositions = [new Face()];
    }

    /// <summary>Only a picture the camera has not shown before is worth the work: the same one again changes nothing.</summary>
    protected override void Update()
    {
        detectedFaces = sceneManager?.faces;
        if (sceneManager is null || sceneManager.publishedFrame == seenFrame)
        {
            return;
        }

        seenFrame = sceneManager.publishedFrame;
        frameCount++;
        if (skippingTrackingFrame > 0 && frameCount % skippingTrackingFrame == 0)
        {
            ProcessData();
        }
    }

    protected override void OnDisable()
    {
        generation++;
        updateInFlight = false;
    }

    protected override void OnDestroy() => ReleaseTrackers();

    private void HandOn() => filterMotionInput?.SetNewAngles(objectPositions, xResolution, yResolution, ratio);

    /// <summary>The trackers are released on the worker, after any job still using them.</summary>
    private void ReleaseTrackers()
    {
        var old = trackers;
        trackers = null;
        if (old is not null)
        {
            if (Worker is { } worker)
            {
                worker.Run(old.Dispose);
            }
            else
            {
                old.Dispose();
            }
        }
    }
}
