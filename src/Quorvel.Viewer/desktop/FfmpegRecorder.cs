/*
 * Adapts one ffmpeg encoder to the viewer's recorder interface: state, finishing and disposal pass
 * straight through to it, and disposing the recorder disposes the encoder.
 */
using Quorvel.Desktop.Recording;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>One MP4 recording on the ffmpeg encoder; its inputs hand it pictures and sound.</summary>
public sealed class FfmpegRecorder(FfmpegEncoder encoder) : IVideoRecorder, IDisposable
{
    public FfmpegEncoder Encoder { get; } = encoder;

    public string? Failure => Encoder.Failure;

    public int FramesTaken => Encoder.FramesTaken;

    public int FramesWritten => Encoder.FramesWritten;

    public async Task<string> FinishWriting()
    {
        try
        {
            return await Encoder.FinishAsync();
        }
        catch (RecorderException ex)
        {
            // Callers need to handle only IOException; the encoder's exception stays inside it.
            throw new IOException(ex.Message, ex);
        }
    }

    public void Dispose() => Encoder.Dispose();
}
