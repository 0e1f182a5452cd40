using Quorvel.Engine.Audio;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Platform;

/// <summary>
/// The platform's video recording: MP4 recorders, the real-time clock their inputs share, and the inputs that feed
/// a recorder the camera's pictures and a sound source's samples. Called on the main thread.
/// </summary>
public interface IVideoRecording
{
    /// <summary>What the recording panel says when the machine has no encoder program.</summary>
    public const string MissingEncoderText =
        "Recording needs the ffmpeg program, which was not found. Install it (for example: sudo apt-get install ffmpeg) and try again.";

    /// <summary>Frames a second of every video.</summary>
    public const int FrameRate = 30;

    /// <summary>Where finished videos go.</summary>
    string VideosFolder { get; }

    /// <summary>The sample rate of the platform's sound output, which recordings with sound use.</summary>
    int OutputSampleRate { get; }

    /// <summary>The speaker mode's numeric code: 1 mono, 2 stereo.</summary>
    int OutputSpeakerMode { get; }

    /// <summary>Why no recording can start now (the program or the folder missing), fit for the user; null when one can.</summary>
    string? Problem();

    /// <summary>Makes a recorder; throws when it cannot start, with a message fit for the user.</summary>
    IVideoRecorder CreateRecorder(VideoRecorderSettings settings);

    IRecordingClock CreateClock();

    IDisposable CreateCameraInput(IVideoRecorder recorder, IRecordingClock clock, Camera[] cameras);

    /// <param name="mute">Keep the source from being heard while it is recorded.</param>
    IDisposable CreateAudioInput(IVideoRecorder recorder, IRecordingClock clock, SoundSource source, bool mute);
}
