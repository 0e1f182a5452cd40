/*
 * Assembles a world that holds one DnnObjectDetector, fed by a scripted camera and set up with the
 * face model's input size and mean. Both workers are created with InFrame, so a test calls Step
 * and then reads the detector's results directly. The caller keeps ownership of the pictures and
 * must keep them alive until the fixture is disposed.
 */
using OpenCvSharp;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

/// <summary>The face detector alone on a headless world, with the shared network, a scripted camera and the vision work inline.</summary>
internal sealed class DetectorFixture : IDisposable
{
    public DetectorFixture(IReadOnlyList<Mat> pictures, Action<DnnObjectDetector>? configure = null, PackagedDataResolver? resolver = null, bool loop = true)
    {
        Log = new Log { WriteToConsole = false };
        World = new World(Log);
        Camera = new ScriptedCameraSource(pictures, loop);
        var owner = World.CreateObject("HeadTrackingSystem");
        Detector = owner.AddComponent<DnnObjectDetector>();
        Detector.model = HeadTrackingBuilder.FaceModel;
        Detector.config = HeadTrackingBuilder.FaceConfig;
        Detector.classesList = ["face"];
        Detector.inpWidth = 300;
        Detector.inpHeight = 300;
        Detector.mean = new Scalar(104, 177, 123);
        Detector.frameSource = Camera;
        Detector.dataResolver = resolver ?? SharedNetwork(Log);
        Detector.worker = VisionWorker.InFrame(Log);
        Detector.trackerWorker = VisionWorker.InFrame(Log);
        // Runs after the defaults and before the first step, so a test can override any setting,
        // such as the model name, before the world advances.
        configure?.Invoke(Detector);
    }

    public Log Log { get; }

    public World World { get; }

    public ScriptedCameraSource Camera { get; }

    public DnnObjectDetector Detector { get; }

    /// <summary>Only the shared copy of the network; nothing is fetched.</summary>
    public static PackagedDataResolver SharedNetwork(Log log) =>
        new([FaceData.Dnn], Path.Combine(Path.GetTempPath(), "quorvel-no-data-" + Guid.NewGuid().ToString("N")), new Uri("http://127.0.0.1:9/"), log);

    /// <summary>
    /// Advances the world by the given number of frames, each a sixtieth of a second.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        // The detector's object goes first, while the log it was built with is still open.
        World.DestroyImmediate(Detector.GameObject);
        Log.Dispose();
    }
}
