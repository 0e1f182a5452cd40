using Quorvel.Engine.Audio;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Feeds a recorder a sound source's samples on the recording clock, from a thread of its own: every few
/// milliseconds it hands over exactly the samples the clock has come to, filling what the source lacks with silence,
/// so the sound keeps step with the pictures whatever the source delivers.
/// </summary>
public sealed class SoundInput : IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(10);

    private readonly FfmpegRecorder recorder;
    private readonly IRecordingClock clock;
    private readonly SoundSource source;
    private readonly int sampleRate;
    private readonly int channels;
    private readonly Thread thread;
    private readonly Func<SoundSource, IDisposable?> openMicrophone;
    private IDisposable? microphone;
    private volatile bool stopping;
    private long framesWritten;

    /// <param name="openMicrophone">Opens what fills the source; run on the input's own thread, since opening a device may take a moment.</param>
    public SoundInput(FfmpegRecorder recorder, IRecordingClock clock, SoundSource source, Func<SoundSource, IDisposable?> openMicrophone)
    {
        this.recorder = recorder;
        this.clock = clock;
        this.source = source;
        var settings = recorder.Encoder.Settings;
        (sampleRate, channels) = (settings.SampleRate, settings.Channels);
        this.openMicrophone = openMicrophone;
        thread = new Thread(Run) { IsBackground = true, Name = "Recording sound" };
        thread.Start();
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
        microphone?.Dispose();
    }

    private void Run()
    {
        microphone = openMicrophone(source);
        while (!stopping)
        {
            WriteDue();
#pragma warning disable RS0030 // the microphone's samples are read, not signalled: the reader looks again each period
            Thread.Sleep(Period);
#pragma warning restore RS0030
        }

        // Up to the stop, so the sound lasts as long as the pictures.
        WriteDue();
    }

    private void WriteDue()
    {
        var due = (long)(clock.Seconds * sampleRate) - framesWritten;
        if (due <= 0)
        {
            return;
        }

        var block = new short[due * channels];
        source.Take(block);
        recorder.Encoder.WriteAudio(block);
        framesWritten += due;
    }
}
