using OpenCvSharp;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

/// <summary>
/// The frame processor, motion filter and rotation controller on a headless world, fed by a detector whose
/// candidates and picture the test sets itself. The vision work runs inline.
/// </summary>
internal sealed class ChainFixture : IDisposable
{
    public ChainFixture(bool withIdleRestart = false)
    {
        Log = new Log { WriteToConsole = false };
        World = new World(Log);
        Target = World.CreateObject("Target");
        System = World.CreateObject("HeadTrackingSystem");
        Detector = System.AddComponent<DnnObjectDetector>();
        Detector.worker = VisionWorker.InFrame(Log);
        Detector.trackerWorker = VisionWorker.InFrame(Log);
        Processor = System.AddComponent<OpenCVFrameProcessor>();
        Filter = System.AddComponent<FilterMotionInput>();
        Rotation = System.AddComponent<RotationControllerByHeadOrientation>();
        Processor.sceneManager = Detector;
        Processor.filterMotionInput = Filter;
        Filter.rotationController = Rotation;
        Rotation.objectsToRotate = [Target];
        // Optional because this controller restarts detection on the first frame and whenever the
        // position rests, which would disturb tests of the bare chain. Algorithm stays null
        // without it.
        if (withIdleRestart)
        {
            Algorithm = System.AddComponent<AlgorithmController>();
            Algorithm.rotationController = Rotation;
            Algorithm.frameProcessor = Processor;
        }
    }

    public Log Log { get; }

    public World World { get; }

    public GameObject Target { get; }

    /// <summary>
    /// In expressions inside this class, System means this object and hides the namespace of the
    /// same name.
    /// </summary>
    public GameObject System { get; }

    public DnnObjectDetector Detector { get; }

    public OpenCVFrameProcessor Processor { get; }

    public FilterMotionInput Filter { get; }

    public RotationControllerByHeadOrientation Rotation { get; }

    public AlgorithmController? Algorithm { get; }

    /// <summary>Publishes candidates and the picture they came from, as a detector's result of a new camera frame would.</summary>
    public void Publish(Mat? picture, params Rect2d[] faces)
    {
        Detector.publishedFrame++;
        Detector.facesFrame = Detector.publishedFrame;
        Detector.faces = [.. faces];
        Detector.bgrMat?.Dispose();
        Detector.bgrMat = picture?.Clone();
    }

    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(frameTime);
        }
    }

    public void Dispose()
    {
        Detector.bgrMat?.Dispose();
        World.DestroyImmediate(System);
        // Goes last, since the world and both workers were given this log.
        Log.Dispose();
    }
}
