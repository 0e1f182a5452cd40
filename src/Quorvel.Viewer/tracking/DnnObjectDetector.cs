using System.Globalization;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Runs new camera frames through the face-detection network and publishes the candidate boxes
/// (<see cref="faces"/>) and the frame as BGR (<see cref="bgrMat"/>), and shows the picture with the kept boxes as
/// the preview. While detecting faces every frame goes through the network on the detection worker (the newest
/// waits while it is busy), and faces and picture come from one frame. While trackers follow, each frame is only
/// scaled into the head-position space on the trackers' worker, within the frame that took it, and the network
/// looks at one frame in <see cref="detectionIntervalWhileTracking"/> beside it, so the trackers keep up with the
/// camera at a fraction of the cost. Results that reach a switched-off system are dropped. Published frames belong
/// to the trackers' worker, so a forward pass never holds up a tracker.
/// </summary>
[ExecutionOrder(10)]
public sealed class DnnObjectDetector : Component
{
    /// <summary>Where the log sends a user whose network files are missing: the README's head-tracking section.</summary>
    public const string SetupDocument = "README.md, section Head tracking";
    public const string ImInfo = "im_info";

    public string model = "";
    public string config = "";
    public string classes = "";
    public List<string> classesList = [];
    public float confThreshold = 0.5f;
    public float nmsThreshold = 0.4f;
    public float scale = 1.0f;
    public Scalar mean = new(0, 0, 0, 0);
    public bool swapRB;
    public int inpWidth = 320;
    public int inpHeight = 320;
    public bool useFaceDetection = true;
    public float alpha = 1.0f;
    public float beta = 1.0f;
    public List<Rect2d>? faces;

    /// <summary>OpenCV's threads, set before the network loads; 0 leaves OpenCV's own choice (every core).</summary>
    public int openCvThreads;

    /// <summary>While trackers follow, one camera frame in this many goes through the network too.</summary>
    public int detectionIntervalWhileTracking = 1;

    /// <summary>The boxes the trackers follow, drawn on the preview while they do.</summary>
    public IReadOnlyList<Rect2d> followed = [];

    public ICameraFrameSource? frameSource;
    public IPackagedData? dataResolver;
    public VisionWorker? worker;

    /// <summary>The trackers' worker, which reads <see cref="bgrMat"/> and so also releases it.</summary>
    public VisionWorker? trackerWorker;
    public Texture2D? texture;
    public Image? preview;

    /// <summary>Shows why there is no picture, over the preview, until frames come.</summary>
    public Text? insetMessage;

    /// <summary>The preview's corner of the screen, shown while head tracking runs.</summary>
    public Quorvel.Engine.Scene.GameObject? inset;

    /// <summary>The head-tracking title, which reads "No camera" while there is none.</summary>
    public Text? title;

    public Net? net;
    public List<string>? classNames;
    public List<string> outBlobNames = [];
    public List<string> outBlobTypes = [];
    public string? classes_filepath;
    public string? config_filepath;
    public string? model_filepath;

    /// <summary>The camera frame that <see cref="bgrMat"/> comes from; −1 before any.</summary>
    public long publishedFrame = -1;

    /// <summary>When the camera frame of <see cref="bgrMat"/> arrived (a stopwatch timestamp).</summary>
    public long publishedArrival;

    /// <summary>The camera frame that <see cref="faces"/> comes from: <see cref="publishedFrame"/> while detecting.</summary>
    public long facesFrame = -1;

    /// <summary>Where the camera's picture lies in the head-position space; set when the camera has started.</summary>
    public PictureFit? fit;

    // Preview pixels go back and forth between the worker and the main thread; new arrays of this size every
    // frame would keep the collector's large-object heap busy and pause the main thread.
    private readonly System.Collections.Concurrent.ConcurrentBag<byte[]> previewBuffers = [];
    private string onTitle = "";
    private bool started;
    private bool netLoading;
    private bool hasImInfo;
    private bool inFlight;
    private CameraFrame? waiting;
    private int generation;
    private int framesSinceDetection;

    /// <summary>The newest picture in the head-position space as BGR; read and changed only on the trackers' worker.</summary>
    public Mat? bgrMat { get; internal set; }

    public long FramesTaken { get; private set; }

    /// <summary>The boxes of <see cref="faces"/> that overlap suppression kept, as drawn on the preview.</summary>
    public IReadOnlyList<Rect2d> KeptFaces { get; private set; } = [];

    /// <summary>Frames the camera delivered so far, taken by the detector or not.</summary>
    public long FramesDelivered { get; private set; }

    public long DetectionsPublished { get; private set; }

    public Mat? getMat() => bgrMat;

    public void Run()
    {
        var resolver = dataResolver;
        var names = (classes, config, model);
        var threads = openCvThreads;
        netLoading = true;
        worker?.Run(() => LoadNetwork(resolver, names, threads), loaded =>
        {
            netLoading = false;
            if (IsDestroyed)
            {
                worker?.Run(() => loaded?.Dispose());
                return;
            }

            net = loaded;
            if (loaded is null)
            {
                ErrorDialog.Of(World)?.ShowDialog("Head tracking's face network could not be loaded, so no face is detected. Set QUORVEL_DNN_DIR to a folder holding it; the log names the files.", DialogType.ERROR);
            }
        });

        if (frameSource is not null)
        {
            frameSource.AvoidFrontCameraLowLightIssue = true;
            frameSource.Initialize();
        }
    }

    public void OnFrameSourceInitialized()
    {
        Log.Info("OnFrameSourceInitialized");
        if (frameSource is null)
        {
            return;
        }

        // The preview is the picture as it sits in the head-position space: its own aspect, at most 640 × 480.
        fit = PictureFit.Of(frameSource.Width, frameSource.Height);
        texture = new Texture2D(fit.Fitted.Width, fit.Fitted.Height, name: "CameraPreview") { GenerateMipmaps = false };
        if (preview is not null)
        {
            preview.Sprite = new Sprite(texture, "CameraPreview");
            preview.Color = Engine.Maths.Color.White;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen width {World.Screen.Width}, height {World.Screen.Height}, orientation {(World.Screen.Width >= World.Screen.Height ? "LandscapeLeft" : "Portrait")}"));
    }

    public void OnFrameSourceDisposed()
    {
        Log.Info("OnFrameSourceDisposed");
        ReleaseBgr();
        texture = null;
        if (preview is not null)
        {
            preview.Sprite = null;
        }
    }

    public void OnFrameSourceErrorOccurred(CameraErrorCode errorCode, string cause)
    {
        Log.Error("OnFrameSourceErrorOccurred " + errorCode);
        if (title is not null)
        {
            title.Value = "No camera";
        }

        if (insetMessage is not null)
        {
            insetMessage.Value = cause;
            insetMessage.GameObject.SetActive(true);
        }

        ErrorDialog.Of(World)?.ShowDialog("Head tracking has no camera. " + cause, DialogType.ERROR);
    }

    public void OnPlayButtonClick() => frameSource?.Play();

    public void OnPauseButtonClick() => frameSource?.Pause();

    public void OnStopButtonClick() => frameSource?.Stop();

    public void OnChangeCameraButtonClick()
    {
        if (frameSource is not null)
        {
            frameSource.RequestedIsFrontFacing = !frameSource.IsFrontFacing;
        }
    }

    public void setAlpha(float a)
    {
        Log.Info("Set alpha" + a.ToString(CultureInfo.InvariantCulture));
        alpha = a;
    }

    public void setBeta(float b) => beta = b;

    /// <summary>Lines of a UTF-8 text file, or null (with the reason logged) when it cannot be read.</summary>
    public List<string>? readClassNames(string filename)
    {
        try
        {
            return [.. File.ReadLines(filename, System.Text.Encoding.UTF8)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    protected override void Start()
    {
        started = true;
        onTitle = title?.Value ?? "";
        if (frameSource is not null)
        {
            frameSource.Initialized += OnFrameSourceInitialized;
            frameSource.Disposed += OnFrameSourceDisposed;
            frameSource.ErrorOccurred += OnFrameSourceErrorOccurred;
        }

        Run();
    }

    protected override void OnEnable()
    {
        inset?.SetActive(true);
        if (started)
        {
            frameSource?.Play();
        }
    }

    protected override void OnDisable()
    {
        // Results of frames taken before the switch-off belong to a picture no longer shown.
        generation++;
        inFlight = false;
        waiting?.Dispose();
        waiting = null;
        frameSource?.Pause();
        inset?.SetActive(false);
    }

    protected override void Update()
    {
        if (frameSource is not { IsPlaying: true })
        {
            return;
        }

        // Pictures are taken as the loop ticks: while the camera plays, the loop must not sleep through a slow
        // camera's gap until its next event.
        Time.WakeIn(0);
        if (frameSource.TakeNewFrame() is not { } frame)
        {
            return;
        }

        FramesTaken++;
        FramesDelivered = frame.Number + 1;
        if (netLoading || texture is null)
        {
            frame.Dispose();
            return;
        }

        Take(frame);
    }

    protected override void OnDestroy()
    {
        waiting?.Dispose();
        frameSource?.Dispose();
        ReleaseBgr();
        var loaded = net;
        net = null;
        worker?.Run(() => loaded?.Dispose());
        worker?.Dispose();
        trackerWorker?.Dispose();
        Cv2.SetLogLevel(OpenCvSharp.LogLevel.SILENT);
    }

    private void Take(CameraFrame frame)
    {
        if (!useFaceDetection && net is not null)
        {
            framesSinceDetection++;
            var detect = !inFlight && framesSinceDetection >= detectionIntervalWhileTracking;
            framesSinceDetection = detect ? 0 : framesSinceDetection;
            Prepare(frame, detect);
        }
        else if (inFlight)
        {
            // Newest wins: only the latest frame waits for the worker.
            waiting?.Dispose();
            waiting = frame;
        }
        else
        {
            Submit(frame);
        }
    }

    private DetectorSettings Settings() => new(confThreshold, nmsThreshold, scale, mean, swapRB, inpWidth, inpHeight, alpha, beta);

    private void Submit(CameraFrame frame)
    {
        inFlight = true;
        var settings = Settings();
        var network = net;
        var picture = fit!;
        var submittedIn = generation;
        worker!.Run(() => Process(frame, network, settings, picture), result => Publish(result, submittedIn));
    }

    /// <summary>
    /// The frame scaled into the head-position space on the trackers' worker, waited for so the trackers see it in
    /// this frame; with <paramref name="detect"/> a copy goes on to the network.
    /// </summary>
    private void Prepare(CameraFrame frame, bool detect)
    {
        var settings = Settings();
        var picture = fit!;
        var boxes = followed;
        var submittedIn = generation;
        if (detect)
        {
            inFlight = true;
        }

        trackerWorker!.RunAndWait(() => Prepared(frame, settings, picture, boxes, detect), prepared =>
        {
            if (submittedIn != generation || IsDestroyed)
            {
                Drop(prepared);
                prepared.ForDetection?.Dispose();
                return;
            }

            ShowPicture(prepared);
            if (prepared.ForDetection is { } copy)
            {
                var network = net;
                worker!.Run(() => DetectOnly(copy, network!, settings, prepared), result => Publish(result, submittedIn));
            }
        }, VisionWorker.SameFrameLimit);
    }

    private void Publish(DetectionResult result, int submittedIn)
    {
        if (submittedIn != generation || IsDestroyed)
        {
            Drop(result);
            return;
        }

        inFlight = false;
        if (result.Faces is not null)
        {
            faces = result.Faces;
            KeptFaces = result.Kept;
            facesFrame = result.CameraFrame;
            DetectionsPublished++;
        }

        // While trackers follow, the frames shown since this one went to the network are newer.
        if (result.CameraFrame > publishedFrame)
        {
            ShowPicture(result);
        }
        else
        {
            Drop(result);
        }

        if (waiting is { } next)
        {
            waiting = null;
            Take(next);
        }
    }

    private void ShowPicture(DetectionResult result)
    {
        ReleaseBgr();
        bgrMat = result.Bgr;
        publishedFrame = result.CameraFrame;
        publishedArrival = result.Arrival;
        if (result.Preview is { } preview)
        {
            if (texture is not null && texture.Width == result.Width && texture.Height == result.Height)
            {
                Buffer.BlockCopy(preview, 0, texture.Pixels, 0, preview.Length);
                texture.MarkChanged();
            }

            // Only now may the worker write into these pixels again.
            previewBuffers.Add(preview);
        }

        if (insetMessage is { GameObject.ActiveSelf: true })
        {
            insetMessage.GameObject.SetActive(false);
            if (title is not null)
            {
                title.Value = onTitle;
            }
        }
    }

    /// <summary>A result nobody shows: its pixels go back to the pool, its picture to the worker that releases pictures.</summary>
    private void Drop(DetectionResult result)
    {
        if (result.Preview is { } preview)
        {
            previewBuffers.Add(preview);
        }

        if (result.Bgr is { } bgr)
        {
            (trackerWorker ?? worker)?.Run(bgr.Dispose);
        }
    }

    /// <summary>Hands the old frame's release to the trackers' worker, after the jobs that may still read it.</summary>
    private void ReleaseBgr()
    {
        var old = bgrMat;
        bgrMat = null;
        if (old is not null)
        {
            if (trackerWorker is null)
            {
                old.Dispose();
            }
            else
            {
                trackerWorker.Run(old.Dispose);
            }
        }
    }

    // ---- Worker side ----
    private Net? LoadNetwork(IPackagedData? resolver, (string Classes, string Config, string Model) names, int threads)
    {
        // OpenCV's threads are the process's: on every core a forward pass costs about twice the CPU for half the
        // time, and head tracking must leave the machine to the viewer.
        if (threads > 0)
        {
            Cv2.SetNumThreads(threads);
        }

        string? Resolve(string name) => name.Length == 0 ? null : resolver?.Resolve("dnn/" + name) ?? "";
        classes_filepath = Resolve(names.Classes);
        config_filepath = Resolve(names.Config);
        model_filepath = Resolve(names.Model);
        const string setupHint = " is not loaded. Please see \"" + SetupDocument + "\". ";

        // A file that was not found has no path: the log names what was looked for instead of an empty path.
        static string Named(string? path, string name) => string.IsNullOrEmpty(path) ? (name.Length == 0 ? "The face network's model file" : "dnn/" + name) : path;
        if (names.Classes.Length > 0)
        {
            classNames = readClassNames(classes_filepath!);
            if (classNames is null)
            {
                Log.Error(Named(classes_filepath, names.Classes) + setupHint);
            }
        }
        else if (classesList.Count > 0)
        {
            classNames = classesList;
        }

        if (string.IsNullOrEmpty(model_filepath))
        {
            Log.Error(Named(model_filepath, names.Model) + setupHint);
            return null;
        }

        try
        {
            var loaded = CvDnn.ReadNet(model_filepath, config_filepath ?? "");
            if (loaded is null || loaded.Empty())
            {
                loaded?.Dispose();
                throw new OpenCVException(0, "readNet", "empty network", model_filepath, 0);
            }

            outBlobNames = NetworkLayers.getOutputsNames(loaded);
            outBlobTypes = NetworkLayers.getOutputsTypes(loaded, InputSize(inpWidth, inpHeight, PictureFit.SpaceWidth, PictureFit.SpaceHeight));
            hasImInfo = NetworkLayers.HasInput(loaded, ImInfo);
            return loaded;
        }
        catch (OpenCVException ex)
        {
            Log.Error($"{model_filepath} could not be read as a network: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The picture scaled into the head-position space (as BGR, for the network and the trackers) and at its fitted
    /// size with the kept boxes drawn (the preview); a later picture of another size is scaled to the first one's.
    /// </summary>
    private DetectionResult Process(CameraFrame camera, Net? network, DetectorSettings settings, PictureFit picture)
    {
        using var frame = camera.Rgba;
        picture.Scale(frame);

        var (width, height) = (frame.Cols, frame.Rows);
        List<Rect2d>? found = null;
        var kept = new List<Rect2d>();
        Mat? bgr = null;
        if (network is null)
        {
            var white = new Scalar(255, 255, 255, 255);
            Cv2.PutText(frame, "model file is not loaded.", new OpenCvSharp.Point(5, frame.Rows - 30), HersheyFonts.HersheySimplex, 0.7, white, 2, LineTypes.AntiAlias);
            Cv2.PutText(frame, "Please read console message.", new OpenCvSharp.Point(5, frame.Rows - 10), HersheyFonts.HersheySimplex, 0.7, white, 2, LineTypes.AntiAlias);
        }
        else
        {
            bgr = picture.Place(frame);
            found = Detect(network, frame, bgr, settings, picture.Offset, kept);
        }

        return new DetectionResult(camera.Number, camera.Arrival, found, kept, bgr, PreviewPixels(frame, settings), width, height);
    }

    /// <summary>The frame in the head-position space for the trackers, and the preview with the followed boxes. Worker side.</summary>
    private DetectionResult Prepared(CameraFrame camera, DetectorSettings settings, PictureFit picture, IReadOnlyList<Rect2d> boxes, bool detect)
    {
        using var frame = camera.Rgba;
        picture.Scale(frame);
        var bgr = picture.Place(frame);
        foreach (var box in boxes)
        {
            var (left, top) = (box.X - picture.Offset.X, box.Y - picture.Offset.Y);
            Cv2.Rectangle(frame, new OpenCvSharp.Point(left, top), new OpenCvSharp.Point(left + box.Width, top + box.Height), new Scalar(0, 255, 0, 255), 2);
        }

        return new DetectionResult(camera.Number, camera.Arrival, null, [], bgr, PreviewPixels(frame, settings), frame.Cols, frame.Rows)
        {
            ForDetection = detect ? bgr.Clone() : null,
        };
    }

    /// <summary>The candidates of a frame already shown, found on a copy of its picture, which is released here. Worker side.</summary>
    private DetectionResult DetectOnly(Mat copy, Net network, DetectorSettings settings, DetectionResult shown)
    {
        using (copy)
        {
            var kept = new List<Rect2d>();
            var found = Detect(network, null, copy, settings, default, kept);
            return new DetectionResult(shown.CameraFrame, shown.Arrival, found, kept, null, null, shown.Width, shown.Height);
        }
    }

    /// <summary>The preview adjusted by alpha and beta, copied into pixels the main thread hands back when shown.</summary>
    private byte[] PreviewPixels(Mat frame, DetectorSettings settings)
    {
        frame.ConvertTo(frame, -1, settings.Alpha, settings.Beta);
        var length = frame.Cols * frame.Rows * 4;
        if (!previewBuffers.TryTake(out var pixels) || pixels.Length != length)
        {
            pixels = new byte[length];
        }

        System.Runtime.InteropServices.Marshal.Copy(frame.Data, pixels, 0, length);
        return pixels;
    }

    /// <summary>The candidates of <paramref name="bgr"/>; the kept ones are drawn on <paramref name="frame"/> when one is given.</summary>
    private List<Rect2d>? Detect(Net network, Mat? frame, Mat bgr, DetectorSettings settings, OpenCvSharp.Point offset, List<Rect2d> kept)
    {
        var inputSize = InputSize(settings.InpWidth, settings.InpHeight, bgr.Cols, bgr.Rows);
        using var blob = CvDnn.BlobFromImage(bgr, settings.Scale, inputSize, settings.Mean, settings.SwapRB, crop: false);
        network.SetInput(blob);
        if (hasImInfo)
        {
            Cv2.Resize(bgr, bgr, inputSize);
            using var info = Mat.FromPixelData(1, 3, MatType.CV_32F, new float[] { inputSize.Height, inputSize.Width, 1.6f });
            network.SetInput(info, ImInfo);
        }

        var outs = outBlobNames.Select(_ => new Mat()).ToArray();
        try
        {
            network.Forward(outs, outBlobNames);
            return postprocess(frame, bgr.Size(), offset, outs, settings, kept);
        }
        finally
        {
            foreach (var o in outs)
            {
                o.Dispose();
            }
        }
    }

    private static OpenCvSharp.Size InputSize(int width, int height, int frameWidth, int frameHeight) =>
        new(width > 0 ? width : frameWidth, height > 0 ? height : frameHeight);

    /// <summary>
    /// Publishes every candidate before suppression, in head-position space (<paramref name="space"/>); draws only
    /// the boxes that suppression keeps, on the preview, whose corner lies at <paramref name="offset"/> in that space.
    /// </summary>
    private List<Rect2d> postprocess(Mat? frame, OpenCvSharp.Size space, OpenCvSharp.Point offset, Mat[] outs, DetectorSettings settings, List<Rect2d> kept)
    {
        var classIds = new List<int>();
        var confidences = new List<float>();
        var outType = outBlobTypes.Count > 0 ? outBlobTypes[0] : "";
        if (DetectionParser.Parse(outs, outType, hasImInfo, space.Width, space.Height, settings.ConfThreshold, classIds, confidences) is not { } boxes)
        {
            Log.Info("Unknown output layer type: " + outType);
            return [];
        }

        CvDnn.NMSBoxes(boxes, confidences, settings.ConfThreshold, settings.NmsThreshold, out var indices);
        foreach (var i in indices)
        {
            var box = boxes[i];
            kept.Add(box);
            if (frame is not null)
            {
                var (left, top) = (box.X - offset.X, box.Y - offset.Y);
                drawPred(classIds[i], confidences[i], left, top, left + box.Width, top + box.Height, frame);
            }
        }

        return boxes;
    }

    private void drawPred(int classId, float conf, double left, double top, double right, double bottom, Mat frame)
    {
        Cv2.Rectangle(frame, new OpenCvSharp.Point(left, top), new OpenCvSharp.Point(right, bottom), new Scalar(0, 255, 0, 255), 2);
        var label = conf.ToString(CultureInfo.InvariantCulture);
        if (classNames is { Count: > 0 } names && classId < names.Count && classId >= 0)
        {
            label = names[classId] + ": " + label;
        }

        var size = Cv2.GetTextSize(label, HersheyFonts.HersheySimplex, 0.5, 1, out var baseline);
        var labelTop = Math.Max(top, size.Height);
        Cv2.Rectangle(frame, new OpenCvSharp.Point(left, labelTop - size.Height), new OpenCvSharp.Point(left + size.Width, labelTop + baseline), new Scalar(255, 255, 255, 255), -1);
        Cv2.PutText(frame, label, new OpenCvSharp.Point(left, labelTop), HersheyFonts.HersheySimplex, 0.5, new Scalar(0, 0, 0, 255));
    }
}
