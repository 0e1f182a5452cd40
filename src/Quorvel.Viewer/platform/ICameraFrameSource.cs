namespace Quorvel.Viewer.Platform;

/// <summary>
/// The front camera's frames. Capture runs on its own thread and keeps only the newest picture; the three events
/// are raised on the main thread.
/// </summary>
public interface ICameraFrameSource : IDisposable
{
    /// <summary>Raised once, when the first picture has come and its size is known.</summary>
    event Action? Initialized;

    event Action? Disposed;

    /// <summary>Raised when the camera cannot be opened or stops delivering; it is retried until it does.</summary>
    event Action<CameraErrorCode, string>? ErrorOccurred;

    /// <summary>What the frames come from, for the log.</summary>
    string Description { get; }

    int Width { get; }

    int Height { get; }

    bool IsPlaying { get; }

    bool IsFrontFacing { get; }

    bool RequestedIsFrontFacing { get; set; }

    /// <summary>Kept for the mobile platform, whose front camera needs it in low light; the desktop has no such camera.</summary>
    bool AvoidFrontCameraLowLightIssue { get; set; }

    void Initialize();

    /// <summary>Opens the device (again) and delivers frames.</summary>
    void Play();

    /// <summary>Releases the device, so its light goes out; <see cref="Play"/> reopens it.</summary>
    void Pause();

    void Stop();

    /// <summary>The newest picture if one came since the last call; the caller owns it.</summary>
    CameraFrame? TakeNewFrame();
}
