using Quorvel.Desktop.Recording;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Feeds a recorder the camera's view at 30 pictures a second of the recording clock: the window asks before each
/// drawn frame whether a slot is due, and a slot that passed without a picture repeats the last one.
/// </summary>
public sealed class CameraCaptureInput : ICameraCapture, IDisposable
{
    private readonly World world;
    private readonly FfmpegRecorder recorder;
    private readonly IRecordingClock clock;
    private readonly FrameSlots slots;
    private byte[]? last;

    public CameraCaptureInput(World world, FfmpegRecorder recorder, IRecordingClock clock, Camera camera)
    {
        this.world = world;
        this.recorder = recorder;
        this.clock = clock;
        Camera = camera;
        var settings = recorder.Encoder.Settings;
        (Width, Height) = (settings.Width, settings.Height);
        slots = new FrameSlots(settings.FrameRate);
        world.CameraCaptures.Add(this);
    }

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    public bool WantsFrame() => slots.DueAt(clock.Seconds) > 0;

    public byte[] RentBuffer() => recorder.Encoder.RentFrame();

    public void Deliver(byte[] rgbaBottomUp)
    {
        var repeats = slots.TakeForFreshFrame(clock.Seconds);
        for (var i = 0; i < repeats; i++)
        {
            Send(last ?? rgbaBottomUp);
        }

        last ??= new byte[rgbaBottomUp.Length];
        Buffer.BlockCopy(rgbaBottomUp, 0, last, 0, rgbaBottomUp.Length);
        recorder.DroppedFrames += repeats;
        if (!recorder.Encoder.TryWriteFrame(rgbaBottomUp))
        {
            recorder.DroppedFrames++;
        }
    }

    /// <summary>
    /// Ends the input: the slots up to now repeat the last picture, so the video lasts as long as the clock (the
    /// picture still holds, so they count as no loss).
    /// </summary>
    public void Dispose()
    {
        world.CameraCaptures.Remove(this);
        if (last is not null)
        {
            var remaining = slots.TakeRemaining(clock.Seconds);
            for (var i = 0; i < remaining; i++)
            {
                Send(last);
            }
        }

        world.Log.Info($"Recording: {slots.Emitted} frames taken, {recorder.DroppedFrames} dropped or repeated");
    }

    private void Send(byte[] picture)
    {
        var copy = recorder.Encoder.RentFrame();
        Buffer.BlockCopy(picture, 0, copy, 0, picture.Length);
        if (!recorder.Encoder.TryWriteFrame(copy))
        {
            recorder.DroppedFrames++;
        }
    }
}
