/*
 * Runs a capture thread that opens the source, converts its pictures to RGBA and leaves the newest
 * in a one-place slot, where TakeNewFrame collects it under a lock. Play starts the thread and
 * Pause cancels its token; in between, Capture alternates Open and Deliver, waiting before it
 * reopens a failed source. Errors, the picture size and Initialized travel from that thread
 * through the main-thread queue. After Dispose, Play does nothing.
 */
using System.Diagnostics;
using OpenCvSharp;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Camera frames through OpenCV: a V4L2 webcam (the first one unless a device is named), a video file at its own
/// rate or a folder of JPEG/PNG pictures at 30 fps, both looping and paced like a camera. A lost camera is
/// retried every two seconds; the device is held only while playing, so the webcam's light shows head tracking.
/// </summary>
public sealed class OpenCvCameraSource : ICameraFrameSource
{
    public const int RequestedWidth = 640;
    public const int RequestedHeight = 480;
    public const double RequestedFps = 30;
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private static readonly string[] PictureExtensions = [".jpg", ".jpeg", ".png"];

    private readonly MainThreadQueue mainThread;
    private readonly Log log;
    private readonly string? sourcePath;
    private readonly Lock newestLock = new();
    /// <summary>
    /// At most one frame waits here; it belongs to this class until TakeNewFrame hands it over.
    /// </summary>
    private CameraFrame? newest;
    /// <summary>
    /// Non-null from Play to Pause, so IsPlaying says that playing was asked for, not that a source
    /// is open.
    /// </summary>
    private CancellationTokenSource? running;
    private Thread? thread;
    /// <summary>
    /// The next frame's number; it runs on across reopenings, and Capture compares it around
    /// Deliver to learn whether any picture came.
    /// </summary>
    private long delivered;
    /// <summary>
    /// Set at the first frame and not reset, so a source that is reopened does not raise
    /// Initialized again.
    /// </summary>
    private bool initialized;
    private bool disposed;

    /// <param name="sourcePath">A video file, a picture folder or a device path; null for the first webcam.</param>
    public OpenCvCameraSource(MainThreadQueue mainThread, Log log, string? sourcePath)
    {
        this.mainThread = mainThread;
        this.log = log;
        this.sourcePath = sourcePath;
        Description = sourcePath ?? "/dev/video0";
    }

    public event Action? Initialized;

    public event Action? Disposed;

    public event Action<CameraErrorCode, string>? ErrorOccurred;

    public string Description { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsPlaying => running is not null;

    public bool IsFrontFacing => true;

    public bool RequestedIsFrontFacing { get; set; } = true;

    public bool AvoidFrontCameraLowLightIssue { get; set; }

    /// <summary>
    /// A null path means the first webcam. "/dev/video2" is a device by its prefix, while
    /// "clip.mp4" goes on to the folder and file checks in Open.
    /// </summary>
    private bool IsDevice => sourcePath is null || sourcePath.StartsWith("/dev/", StringComparison.Ordinal);

    public void Initialize() => Play();

    public void Play()
    {
        if (disposed || running is not null)
        {
            return;
        }

        // The thread gets its token through this local, so a later Play, which replaces the field,
        // cannot hand it a different one.
        var cancel = new CancellationTokenSource();
        running = cancel;
        thread = new Thread(() => Capture(cancel.Token)) { IsBackground = true, Name = "Camera capture" };
        thread.Start();
    }

    public void Pause()
    {
        // Only signals: the thread wakes from a wait or finishes its current read, then disposes
        // its reader. Clearing the field at once lets Play start a new thread.
        running?.Cancel();
        running = null;
    }

    public void Stop() => Pause();

    public CameraFrame? TakeNewFrame()
    {
        // The caller takes over the frame and must dispose it; a second call before the next
        // picture gets null.
        lock (newestLock)
        {
            var frame = newest;
            newest = null;
            return frame;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before anything else, so a Play or Dispose called from a Disposed handler returns at
        // once.
        disposed = true;
        Pause();

        // A hung device must not hold up quitting: the capture thread is a background thread and is not waited for long.
        thread?.Join(TimeSpan.FromMilliseconds(500));
        // Comes after the join, so that a frame published while the thread was ending is released
        // too.
        TakeNewFrame()?.Dispose();
        Disposed?.Invoke();
    }

    private void Capture(CancellationToken cancel)
    {
        var reported = false;
        while (!cancel.IsCancellationRequested)
        {
            // Disposed at the end of each pass, so a failed source is released before the next
            // Open tries it again.
            using var reader = Open(out var problem);
            if (reader is null)
            {
                if (!reported)
                {
                    reported = true;
                    Post(() => ErrorOccurred?.Invoke(problem.Code, problem.Cause));
                }

                // Waiting on the token's handle instead of sleeping lets Pause cut the delay
                // short; the loop condition then ends the thread.
                cancel.WaitHandle.WaitOne(RetryDelay);
                continue;
            }

            var size = reader.Size;
            Post(() => LogOpened(size, reader.Fps));
            var before = delivered;
            var failed = !Deliver(reader, cancel);

            // One outage, one report: a source that opens but gives no pictures is retried quietly until it does.
            if (delivered > before)
            {
                reported = false;
            }

            if (failed)
            {
                if (!reported)
                {
                    reported = true;
                    var cause = StoppedDelivering(reader);
                    Post(() => ErrorOccurred?.Invoke(CameraErrorCode.UNKNOWN, cause));
                }

                cancel.WaitHandle.WaitOne(RetryDelay);
            }
        }
    }

    /// <summary>What stopped, named as what it is: a camera may have been unplugged, a video or folder damaged or moved.</summary>
    private string StoppedDelivering(FrameReader reader)
    {
        var retried = $"it is tried again every {RetryDelay.TotalSeconds:0} seconds.";
        if (IsDevice)
        {
            return $"The camera {Description} stopped delivering pictures. Check that it is still connected; {retried}";
        }

        return reader is PictureFolderReader
            ? $"The picture folder {sourcePath} has no picture that can be read; {retried}"
            : $"The video {sourcePath} gives no pictures; {retried}";
    }

    /// <summary>Reads until cancelled (true) or until the source fails (false).</summary>
    private bool Deliver(FrameReader reader, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var due = TimeSpan.Zero;
        var period = TimeSpan.FromSeconds(1 / reader.Fps);
        while (!cancel.IsCancellationRequested)
        {
            if (reader.Paced)
            {
                // At 25 fps the period is 40 ms: the first picture is due at 0 and the next at 40.
                // Read at 41 ms, the wait is -1 and the following one stays due at 80. If the
                // clock then shows 200, the wait of -120 is below -40, so the next is due at 240.
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    cancel.WaitHandle.WaitOne(wait);
                    // Back to the loop condition, so a cancelled wait ends without another read.
                    continue;
                }

                // A stall longer than a frame starts the pace afresh instead of rushing to catch up.
                due = wait < -period ? clock.Elapsed + period : due + period;
            }

            using var bgr = reader.Read();
            // Taken before the conversion, so that its time does not count into the arrival.
            var arrival = Stopwatch.GetTimestamp();
            if (bgr is null || bgr.Empty())
            {
                return false;
            }

            // A new Mat for each picture and no using, unlike bgr, because the published frame
            // outlives this pass.
            var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, bgr.Channels() == 4 ? ColorConversionCodes.BGRA2RGBA : ColorConversionCodes.BGR2RGBA);
            Publish(rgba, arrival);
        }

        return true;
    }

    private void Publish(Mat rgba, long arrival)
    {
        var frame = new CameraFrame(rgba, delivered++, arrival);
        lock (newestLock)
        {
            // A slow consumer loses pictures instead of lagging: if frames 7 and 8 arrive between
            // two calls of TakeNewFrame, 7 is disposed here and 8 is handed out.
            newest?.Dispose();
            newest = frame;
        }

        if (!initialized)
        {
            initialized = true;
            // Copied now, because the consumer may have disposed the frame before the posted
            // action runs.
            var (width, height) = (rgba.Cols, rgba.Rows);
            Post(() =>
            {
                Width = width;
                Height = height;
                Initialized?.Invoke();
            });
        }
    }

    /// <summary>
    /// Picks the reader by the kind of source. A null result comes with the problem filled in,
    /// which Capture needs for its report.
    /// </summary>
    private FrameReader? Open(out CameraProblem problem)
    {
        problem = default;
        try
        {
            if (IsDevice)
            {
                return OpenDevice(sourcePath ?? "/dev/video0", out problem);
            }

            if (Directory.Exists(sourcePath))
            {
                // Extensions are compared in lower case, so "A.JPG" counts. Ordinal order puts
                // "10.png" before "2.png"; numbered pictures need leading zeros to play in
                // sequence.
                var pictures = Directory.GetFiles(sourcePath!)
                    .Where(f => PictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                    .Order(StringComparer.Ordinal)
                    .ToArray();
                if (pictures.Length == 0)
                {
                    problem = new CameraProblem(CameraErrorCode.CAMERA_DEVICE_NOT_EXIST, $"The folder {sourcePath} holds no JPEG or PNG pictures.");
                    return null;
                }

                if (PictureFolderReader.FirstSize(pictures) is not { } size)
                {
                    problem = new CameraProblem(CameraErrorCode.UNKNOWN, $"The picture folder {sourcePath} has no picture that can be read.");
                    return null;
                }

                return new PictureFolderReader(pictures, RequestedFps, size, path => Post(() => log.Warning("Camera source: skipped a picture that cannot be read: " + path)));
            }

            if (!File.Exists(sourcePath))
            {
                problem = new CameraProblem(CameraErrorCode.CAMERA_DEVICE_NOT_EXIST, $"{sourcePath} does not exist. Give --camera-source a video file, a picture folder or a camera device.");
                return null;
            }

            var video = new VideoCapture(sourcePath!);
            if (video.IsOpened())
            {
                // A rate of 0 must not get through: Deliver divides by it, and a TimeSpan cannot
                // hold the infinite period.
                return new VideoReader(video, video.Fps > 0 ? video.Fps : RequestedFps, paced: true, rewind: true);
            }

            video.Dispose();
            problem = new CameraProblem(CameraErrorCode.UNKNOWN, $"{sourcePath} is not a video OpenCV can read.");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OpenCVException)
        {
            problem = new CameraProblem(CameraErrorCode.UNKNOWN, $"{Description} could not be opened: {ex.Message}");
            return null;
        }
    }

    private static VideoReader? OpenDevice(string device, out CameraProblem problem)
    {
        if (!File.Exists(device))
        {
            problem = new CameraProblem(CameraErrorCode.CAMERA_DEVICE_NOT_EXIST, $"No camera found ({device} does not exist). Connect a webcam, or start with --camera-source and a video file.");
            return null;
        }

        try
        {
            // Opened and closed only to tell a missing permission from other failures, since
            // IsOpened gives no reason. Other I/O errors go on to the catch in Open.
            File.OpenHandle(device, FileMode.Open, FileAccess.Read).Dispose();
        }
        catch (UnauthorizedAccessException)
        {
            problem = new CameraProblem(CameraErrorCode.CAMERA_PERMISSION_DENIED, $"No permission to use {device}. Add your user to the video group (sudo usermod -aG video $USER) and log in again.");
            return null;
        }

        var capture = new VideoCapture(device, VideoCaptureAPIs.V4L2);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            problem = new CameraProblem(CameraErrorCode.UNKNOWN, $"{device} could not be opened as a camera.");
            return null;
        }

        // These are requests that a driver may not meet, so the rate is read back below and Width
        // and Height come from the first picture.
        capture.Set(VideoCaptureProperties.FrameWidth, RequestedWidth);
        capture.Set(VideoCaptureProperties.FrameHeight, RequestedHeight);
        capture.Set(VideoCaptureProperties.Fps, RequestedFps);
        problem = default;
        return new VideoReader(capture, capture.Fps > 0 ? capture.Fps : RequestedFps, paced: false, rewind: false);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: 29.97 prints as "29.97" everywhere, and 30 as
    /// "30".
    /// </summary>
    private void LogOpened(Size size, double fps) =>
        log.Info(FormattableString.Invariant($"Camera opened: {Description} {size.Width}x{size.Height} at {fps:0.##} fps"));

    private void Post(Action action) => mainThread.Post(action);
}
