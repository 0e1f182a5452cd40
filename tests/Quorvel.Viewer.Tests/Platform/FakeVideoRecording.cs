/*
 * Stands in for the video recording platform in tests. Recorders and inputs handed out are also
 * appended to public lists together with the arguments they were made with, so a test can look
 * them up afterwards. No recorder finishes by itself: the test picks one from Recorders and
 * completes or fails its Finish source.
 */
using Quorvel.Engine.Audio;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Platform;

/// <summary>A recorder double: remembers what it was asked to make and finishes when, and as, the test says.</summary>
public sealed class FakeVideoRecording : IVideoRecording
{
    /// <summary>
    /// Handed back as it is by Problem(), so a test can change it between two calls.
    /// </summary>
    public string? problem;

    /// <summary>Thrown by <see cref="CreateRecorder"/> when set.</summary>
    public string? createFailure;

    public List<FakeRecorder> Recorders { get; } = new();

    /// <summary>What every clock made reads, asked at each reading.</summary>
    public Func<double> ClockSeconds { get; set; } = () => 5;

    public List<(IVideoRecorder Recorder, Camera[] Cameras, FakeInput Input)> CameraInputs { get; } = new();

    public List<(IVideoRecorder Recorder, SoundSource Source, bool Mute, FakeInput Input)> AudioInputs { get; } = new();

    public string VideosFolder => "/videos";

    public int OutputSampleRate => 48000;

    public int OutputSpeakerMode => 2;

    public string? Problem() => problem;

    public IVideoRecorder CreateRecorder(VideoRecorderSettings settings)
    {
        // Thrown before anything is added, so a failed creation leaves Recorders as it was.
        if (createFailure is not null)
        {
            throw new InvalidOperationException(createFailure);
        }

        var recorder = new FakeRecorder(settings);
        Recorders.Add(recorder);
        return recorder;
    }

    /// <summary>
    /// The clock keeps the delegate held at this moment. Assigning ClockSeconds later reaches only
    /// clocks made after that, while a delegate reading a changing variable moves existing clocks
    /// too.
    /// </summary>
    public IRecordingClock CreateClock() => new FakeClock(ClockSeconds);

    public IDisposable CreateCameraInput(IVideoRecorder recorder, IRecordingClock clock, Camera[] cameras)
    {
        var input = new FakeInput();
        CameraInputs.Add((recorder, cameras, input));
        return input;
    }

    public IDisposable CreateAudioInput(IVideoRecorder recorder, IRecordingClock clock, SoundSource source, bool mute)
    {
        var input = new FakeInput();
        AudioInputs.Add((recorder, source, mute, input));
        return input;
    }

    public sealed class FakeRecorder(VideoRecorderSettings settings) : IVideoRecorder
    {
        public VideoRecorderSettings Settings { get; } = settings;

        /// <summary>
        /// FinishWriting returns this one task on each call, so repeated calls share one outcome
        /// and only FinishCalls tells them apart.
        /// </summary>
        public TaskCompletionSource<string> Finish { get; } = new();

        public int FinishCalls { get; private set; }

        public string? Failure { get; set; }

        public int FramesTaken => 30;

        public int FramesWritten => 15;

        public Task<string> FinishWriting()
        {
            FinishCalls++;
            return Finish.Task;
        }
    }

    public sealed class FakeInput : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private sealed class FakeClock(Func<double> seconds) : IRecordingClock
    {
        public double Seconds => seconds();
    }
}
