using System.Globalization;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Feeds a recorder the camera's view, one picture per frame of the recording's <see cref="VideoClock"/>: the window
/// asks after each tick whether a picture is wanted, which it is when the next frame is due and the encoder has room
/// for it. Every picture taken is a frame of the file; none is dropped or repeated.
/// </summary>
public sealed class CameraCaptureInput : ICameraCapture, IDisposable
{
    private readonly World world;
    private readonly FfmpegRecorder recorder;
    private readonly VideoClock clock;

    public CameraCaptureInput(World world, FfmpegRecorder recorder, VideoClock clock, Camera camera)
    {
        var settings = recorder.Encoder.Settings;
        if (settings.FrameRate != clock.FrameRate)
        {
            throw new ArgumentException($"The clock counts {clock.FrameRate} frames a second, the video {settings.FrameRate}.", nameof(clock));
        }

        this.world = world;
        this.recorder = recorder;
        this.clock = clock;
        Camera = camera;
        (Width, Height) = (settings.Width, settings.Height);
        world.CameraCaptures.Add(this);
    }

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    public bool WantsFrame() => clock.FrameDue && recorder.Encoder.CanTakeFrame;

    public byte[] RentBuffer() => recorder.Encoder.RentFrame();

    public void Deliver(byte[] rgbaBottomUp)
    {
        // Only a picture the encoder took moves the clock on, so the scene is drawn at that moment again for the next.
        if (recorder.Encoder.TryWriteFrame(rgbaBottomUp))
        {
            clock.Advance();
        }
    }

    public void Dispose()
    {
        world.CameraCaptures.Remove(this);
        // Video time behind real time is how far the window lagged; the file has every frame all the same.
        world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Recording: {clock.Frames} frames taken, {clock.Seconds:F2} s of video in {clock.RealSeconds:F2} s"));
    }
}
