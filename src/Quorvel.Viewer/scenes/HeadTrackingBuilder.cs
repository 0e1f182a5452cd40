/*
 * Creates the head-tracking controls and, when a setup is given, the chain that turns camera
 * frames into rotation of the spawn point. Build makes the button, its manager and a system object
 * that starts off, then the slider, then the chain, which needs the slider to exist. In the chain
 * the frame processor is given the detector and the motion filter, and the filter passes on to the
 * rotation controller. Connect is called afterwards to tie in the user's turning and newly placed
 * models, and Shutdown destroys the system object.
 */
using System.Numerics;
using OpenCvSharp;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Tracking;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Assembles head tracking: the button with its manager, the title and the sensitivity slider, the head-tracking
/// system object with the detector, frame processor, motion filter, rotation controller and idle restart, and
/// the camera preview inset in the lower right corner.
/// </summary>
public sealed class HeadTrackingBuilder
{
    /// <summary>
    /// The slider's ends. Its starting value of 1 is not in the middle but (1 - 0.25) / 2.75, about
    /// 27 percent, of the way up.
    /// </summary>
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;
    /// <summary>
    /// Names only: the detector finds both files through the setup's data resolver. The network and
    /// its text description belong together, so replace them as a pair.
    /// </summary>
    public const string FaceModel = "opencv_face_detector_uint8.pb";
    public const string FaceConfig = "opencv_face_detector.pbtxt";
    public const string NativeLibraryMissing = "Head tracking is off: OpenCV's native library could not be loaded. Install the libgtk-3-0 package (scripts/system-packages.sh run) and start the viewer again.";

    // The network was built for a 300 × 300 input and these mean values; at other sizes its boxes drift.
    private const int NetworkInput = 300;

    // One thread keeps detection within one core; while trackers follow, the network checks three frames a second
    // that a face is still there (the trackers never say they lost it), which is what sends a lost face back to
    // detection.
    private const int OpenCvThreads = 1;
    /// <summary>
    /// At a camera rate of 30 frames a second this gives the three checks, 30 / 10; a slower camera
    /// gets fewer.
    /// </summary>
    private const int DetectionIntervalWhileTracking = 10;
    private static readonly Scalar NetworkMean = new(104, 177, 123);

    /// <summary>
    /// Private, so an instance comes only from Build, which has the button and the system object
    /// ready first.
    /// </summary>
    private HeadTrackingBuilder(ObjectTrackingManager manager, GameObject system) => (Manager, System) = (manager, system);

    public ObjectTrackingManager Manager { get; }

    public GameObject System { get; }

    /// <summary>
    /// This and the other parts of the chain, with the inset, stay null when Build gets no setup;
    /// the slider is made either way.
    /// </summary>
    public DnnObjectDetector? Detector { get; private set; }

    public OpenCVFrameProcessor? Processor { get; private set; }

    public FilterMotionInput? Filter { get; private set; }

    public RotationControllerByHeadOrientation? Rotation { get; private set; }

    public AlgorithmController? Algorithm { get; private set; }

    public Slider? Slider { get; private set; }

    public GameObject? Inset { get; private set; }

    /// <summary>
    /// Without a setup the button, title and slider are still made, but the manager gets no
    /// detector, no algorithm controller and no check for the native library.
    /// </summary>
    public static HeadTrackingBuilder Build(World world, GameObject ui, InteractionManager hub, Icons icons, GameObject spawnPoint, HeadTrackingSetup? setup)
    {
        var button = UiFactory.IconButton(ui, "FaceDetectionButton", icons["face_grey"], UiFactory.TopRight, Layout.FaceButtonPosition, Layout.FaceButtonSize, tooltip: "Head tracking");
        var manager = button.GameObject.AddComponent<ObjectTrackingManager>();
        manager.face_grey = icons["face_grey"];
        manager.face_red = icons["face_red"];
        manager.face_green = icons["face_green"];
        manager.face_white = icons["face_white"];
        // Takes the first image among the button's children, which is the icon and not the
        // button's own background. First throws if there is none.
        manager.faceDetectionActivationButtonImage = button.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Image>()).First(i => i is not null);
        // White leaves the icon's own colours as they are, so the grey, red and green versions can
        // be told apart.
        manager.faceDetectionActivationButtonImage!.Color = Engine.Maths.Color.White;
        manager.modelContainer = spawnPoint;
        button.OnClick.AddListener(manager.useObjectTrackingSystem);

        var system = world.CreateObject("HeadTrackingSystem");
        manager.objectTrackingSystem = system;
        var titleText = UiFactory.Label(ui, "HeadTrackingTitle", "Head tracking on", Theme.SmallSize, UiFactory.TopRight, Layout.TrackingTitlePosition, Layout.TrackingTitleBox, Theme.Accent, TextAnchor.MiddleRight);
        manager.title = titleText.GameObject;
        manager.title.SetActive(false);

        // Head tracking starts off, before the button's own start-up says so too.
        system.SetActive(false);
        hub.FaceDetectionButton = button.GameObject;
        var built = new HeadTrackingBuilder(manager, system);
        built.BuildSlider(ui, hub);
        if (setup is not null)
        {
            // Runs while the system object is still off, so its components are added and given
            // their references before they become active.
            built.BuildChain(world, ui, icons, spawnPoint, titleText, setup);

            // Loading OpenCV's native library costs start-up time, so it is tried only when head tracking is wanted.
            manager.findProblem = () => NativeProblem(world.Log);
        }

        return built;
    }

    /// <summary>
    /// Ends head tracking before the process does: the camera is released and the workers finish, so OpenCV's
    /// threads are never in the middle of a forward pass while the runtime unloads the library.
    /// </summary>
    public void Shutdown()
    {
        // The check lets Shutdown be called again, or after the world has gone. Destruction is
        // immediate because a deferred one might not happen before the process ends.
        if (!System.IsDestroyed)
        {
            System.World.DestroyImmediate(System);
        }
    }

    /// <summary>Binds the user's turning of the model and each newly placed model to the tracking reference.</summary>
    public void Connect(ObjectState objectState, InvokeFileBrowser loader, bool onAtStart)
    {
        // Call once per loader and object state, since each call adds its listeners again.
        objectState.startRotatingByUser.AddListener(Manager.StartRotationByUserListener);
        objectState.endUserInteraction.AddListener(Manager.endInteractionByUserListener);
        // Captured by the handler below and cleared at the first model, so tracking that the user
        // later turns off is not turned on again by the next model.
        var waitingForStart = onAtStart;
        loader.ModelPlaced += () =>
        {
            if (waitingForStart)
            {
                waitingForStart = false;
                // The same method serves the button's click, so it is called only while tracking
                // is off. If the user was quicker and turned it on, the code falls through and
                // just renews the reference for the new model.
                if (!Manager.useObjectTrackingSystemFlag)
                {
                    Manager.useObjectTrackingSystem();
                    return;
                }
            }

            if (Manager.useObjectTrackingSystemFlag)
            {
                Manager.updateFaceTrackingReferenceEvent();
            }
        };
    }

    /// <summary>
    /// Returns null when OpenCV can be used and otherwise the text for the user. The folder
    /// preference has to be set before the first OpenCV call, because that call is what loads the
    /// library; asking for the version is a cheap way to force it.
    /// </summary>
    private static string? NativeProblem(Log log)
    {
        try
        {
            OpenCvNativeLibrary.PreferAppFolder();
            _ = Cv2.GetVersionString();
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            // A TypeInitializationException only says which type failed, so the inner exception,
            // where there is one, gives the real cause. Other kinds of exception are not caught
            // and reach the caller.
            log.Error("OpenCV's native library could not be loaded: " + (ex.InnerException ?? ex).Message);
            return NativeLibraryMissing;
        }
    }

    private void BuildSlider(GameObject ui, InteractionManager hub)
    {
        // Made whether or not there is a chain, and hidden until it is switched on through the
        // manager's reference. The range is set before the value so that 1 falls inside it.
        var slider = UiFactory.Slider(ui, "SensitivitySlider", UiFactory.MiddleRight, Layout.SensitivitySliderPosition, Layout.SensitivitySliderSize, SliderDirection.BottomToTop);
        slider.MinValue = MinSensitivity;
        slider.MaxValue = MaxSensitivity;
        slider.Value = 1f;
        var steering = slider.GameObject.AddComponent<FaceTrackingSensitivity>();
        steering.sliderBar = slider;
        steering.interactionManager = hub;
        Manager.sensitivitySlider = slider.GameObject;
        slider.GameObject.SetActive(false);
        Slider = slider;
    }

    private void BuildChain(World world, GameObject ui, Icons icons, GameObject spawnPoint, Text title, HeadTrackingSetup setup)
    {
        var detector = System.AddComponent<DnnObjectDetector>();
        detector.model = FaceModel;
        detector.config = FaceConfig;
        detector.classesList = ["face"];
        detector.inpWidth = NetworkInput;
        detector.inpHeight = NetworkInput;
        // The mean is taken off each channel in the order the channels arrive. With swapRB off
        // that order is unchanged; switching it on would mean reordering these three numbers as
        // well.
        detector.mean = NetworkMean;
        // Pixel values keep their 0 to 255 range, which is the range the mean values are written
        // for.
        detector.scale = 1f;
        detector.swapRB = false;
        detector.confThreshold = 0.5f;
        detector.openCvThreads = OpenCvThreads;
        detector.detectionIntervalWhileTracking = DetectionIntervalWhileTracking;
        detector.frameSource = setup.CameraSource(world);
        detector.dataResolver = setup.Data;
        // Detection and trackers get a worker each. Inline makes both run within the frame;
        // otherwise they are threaded and given the main thread to report back to.
        detector.worker = setup.Inline ? VisionWorker.InFrame(world.Log) : VisionWorker.Threaded(world.MainThread, world.Log);
        detector.trackerWorker = setup.Inline ? VisionWorker.InFrame(world.Log) : VisionWorker.Threaded(world.MainThread, world.Log);
        detector.title = title;

        var processor = System.AddComponent<OpenCVFrameProcessor>();
        var filter = System.AddComponent<FilterMotionInput>();
        var rotation = System.AddComponent<RotationControllerByHeadOrientation>();
        var algorithm = System.AddComponent<AlgorithmController>();
        // From here the parts are linked in the order the data takes: detector, processor, filter,
        // rotation, spawn point. The algorithm controller stands beside this path and holds the
        // processor and the rotation.
        processor.sceneManager = detector;
        processor.filterMotionInput = filter;
        filter.rotationController = rotation;
        rotation.objectsToRotate = [spawnPoint];
        algorithm.rotationController = rotation;
        algorithm.frameProcessor = processor;

        var report = System.AddComponent<TrackingReport>();
        report.manager = Manager;
        report.detector = detector;
        report.processor = processor;
        report.rotation = rotation;
        report.spawnPoint = spawnPoint;
        report.dump = setup.Dump is { } dump ? new TrackingDump(dump) : null;

        Manager.sceneManager = detector;
        Manager.algorithmController = algorithm;
        // The manager is not given the rotation controller itself; its events carry a new
        // reference or a user's turn over to it.
        Manager.updateFaceTrackingReference.AddListener(rotation.setInitialRotationForward);
        Manager.stopFaceDetectionWhileUserRotation.AddListener(rotation.waitForUserToRotate);
        // BuildSlider has to have run by now, as Slider is null before it.
        Slider!.OnValueChanged.AddListener(rotation.SetSensitivity);
        BuildInset(ui, icons, detector);

        (Detector, Processor, Filter, Rotation, Algorithm) = (detector, processor, filter, rotation, algorithm);
    }

    private void BuildInset(GameObject ui, Icons icons, DnnObjectDetector detector)
    {
        // The border counts on both sides, so each axis grows by twice its width and the picture
        // sits centred with an even rim.
        var border = new Vector2(Layout.CameraInsetBorder * 2, Layout.CameraInsetBorder * 2);
        var inset = UiFactory.Panel(ui, "CameraInset", UiFactory.BottomRight, Layout.CameraInsetPosition, Layout.CameraInsetSize + border, Theme.Panel, Layout.CameraInsetBorder * 2).GameObject;
        var picture = UiFactory.Panel(inset, "CameraPreview", UiFactory.Center, Vector2.Zero, Layout.CameraInsetSize, Theme.PanelStrong, 0);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Narrower than the picture by three border widths on each axis, which keeps the text off
        // its edges.
        var message = UiFactory.Label(inset, "InsetMessage", "", Theme.SmallSize * 0.8f, UiFactory.Center, Vector2.Zero, Layout.CameraInsetSize - border * 1.5f, Theme.TextPrimary);
        message.GameObject.SetActive(false);

        // Moved out by half its size both ways, so the button's centre lies on the inset's top
        // left corner.
        var toggle = UiFactory.IconButton(inset, "PreviewToggle", icons["face"], UiFactory.TopLeft, new Vector2(-Layout.PreviewToggleSize / 2, Layout.PreviewToggleSize / 2), Layout.PreviewToggleSize, tooltip: "Show or hide the camera picture");
        var visibility = toggle.GameObject.AddComponent<IsVisible>();
        visibility.visible = true;
        // Only the picture is switched, not the inset, so the button stays there to bring it back.
        visibility.meshRenderer = picture;
        toggle.OnClick.AddListener(visibility.setVisible);

        detector.preview = picture;
        detector.insetMessage = message;
        detector.inset = inset;
        // Hidden only after the detector holds its references, through which the inset can be
        // shown later.
        inset.SetActive(false);
        Inset = inset;
    }
}
