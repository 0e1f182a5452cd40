using OpenCvSharp;
using Quorvel.Viewer.Platform;

namespace Quorvel.Testing;

/// <summary>
/// A camera that hands out the given BGR pictures in order, one per rendered frame (looping), with its events
/// raised at once on the calling thread. <see cref="Unplug"/> and <see cref="Replug"/> stand for a lost camera.
/// </summary>
public sealed class ScriptedCameraSource(IReadOnlyList<Mat> pictures, bool loop = true) : ICameraFrameSource
{
    // Turned to RGBA once: a real camera converts on its own thread, so handing out a frame costs the caller a copy only.
    private readonly Mat[] rgba = [.. pictures.Select(p => p.CvtColor(ColorConversionCodes.BGR2RGBA))];
    private long next;
    private bool unplugged;

    public event Action? Initialized;

    public event Action? Disposed;

    public event Action<CameraErrorCode, string>? ErrorOccurred;

    public string Description => "scripted";

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsFrontFacing => true;

    public bool RequestedIsFrontFacing { get; set; } = true;

    public bool AvoidFrontCameraLowLightIssue { get; set; }

    /// <summary>When set, the next Initialize raises the error instead.</summary>
    public CameraErrorCode? FailWith { get; set; }

    /// <summary>While set, no frame comes (as from a camera still starting up).</summary>
    public bool Holding { get; set; }

    public int Plays { get; private set; }

    public int Pauses { get; private set; }

    public long Delivered => next;

    public void Initialize()
    {
        if (FailWith is { } code)
        {
            ErrorOccurred?.Invoke(code, "scripted failure");
            return;
        }

        Width = pictures[0].Cols;
        Height = pictures[0].Rows;
        IsPlaying = true;
        Initialized?.Invoke();
    }

    public void Play()
    {
        Plays++;
        IsPlaying = true;
    }

    public void Pause()
    {
        Pauses++;
        IsPlaying = false;
    }

    public void Stop() => Pause();

    public void Unplug()
    {
        unplugged = true;
        ErrorOccurred?.Invoke(CameraErrorCode.UNKNOWN, "scripted camera unplugged");
    }

    public void Replug() => unplugged = false;

    public CameraFrame? TakeNewFrame()
    {
        if (!IsPlaying || unplugged || Holding || (!loop && next >= pictures.Count))
        {
            return null;
        }

        return new CameraFrame(rgba[(int)(next % rgba.Length)].Clone(), next++, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    public void Dispose()
    {
        Disposed?.Invoke();
        foreach (var frame in rgba)
        {
            frame.Dispose();
        }
    }
}
