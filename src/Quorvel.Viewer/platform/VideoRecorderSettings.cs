namespace Quorvel.Viewer.Platform;

/// <summary>An MP4 recorder's settings; a sample rate or channel count of 0 means a video without sound.</summary>
/// <param name="KeyframeInterval">Seconds between keyframes.</param>
public sealed record VideoRecorderSettings(
    int Width,
    int Height,
    int FrameRate,
    int SampleRate,
    int ChannelCount,
    int VideoBitRate,
    int KeyframeInterval,
    int AudioBitRate);
