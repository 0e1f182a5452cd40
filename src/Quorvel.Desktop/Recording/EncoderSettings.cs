namespace Quorvel.Desktop.Recording;

/// <summary>
/// What the encoder writes: raw RGBA frames of <see cref="Width"/> × <see cref="Height"/> at <see cref="FrameRate"/>
/// become H.264 (yuv420p); 16-bit samples become AAC when <see cref="SampleRate"/> and <see cref="Channels"/> are
/// above 0, else the file has no sound track.
/// </summary>
public sealed record EncoderSettings(
    int Width,
    int Height,
    int FrameRate,
    int SampleRate,
    int Channels,
    int VideoBitRate,
    int KeyframeIntervalFrames,
    int AudioBitRate)
{
    /// <summary>Frames come bottom row first (as a GPU read-back gives them); the writer thread puts them upright.</summary>
    public bool FramesBottomUp { get; init; }

    public bool HasAudio => SampleRate > 0 && Channels > 0;

    public int FrameBytes => Width * Height * 4;
}
