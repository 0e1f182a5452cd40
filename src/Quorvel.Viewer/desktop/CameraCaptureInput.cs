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
        var first = slots.Emitted == 0;
        var repeats = slots.TakeForFreshFrame(clock.Seconds);
        if (repeats < 0)
        {
            // Asked for when no slot was due: the picture is not needed.
            return;
        }

        // The slots that passed without a picture show the one before; before the first there is only this one.
        if (first)
        {
            Take(rgbaBottomUp);
        }

        for (var i = 0; i < repeats; i++)
        {
            recorder.Encoder.RepeatLastFrame();
        }

        recorder.DroppedFrames += repeats;
        if (!first)
        {
            Take(rgbaBottomUp);
        }
    }

    /// <summary>
    /// Ends the input: the slots up to now repeat the last picture, so the video lasts as long as the clock (the
    /// picture still holds, so they count as no loss).
    /// </summary>
    public void Dispose()
    {
        world.CameraCaptures.Remove(this);
        var remaining = slots.TakeRemaining(clock.Seconds);
        for (var i = 0; i < remaining; i++)
        {
            recorder.Encoder.RepeatLastFrame();
        }

        world.Log.Info($"Recording: {slots.Emitted} frames taken, {recorder.DroppedFrames} dropped or repeated");
    }

    private void Take(byte[] picture)
    {
        if (!recorder.Encoder.TryWriteFrame(picture))
        {
            recorder.DroppedFrames++;
        }
    }
}
