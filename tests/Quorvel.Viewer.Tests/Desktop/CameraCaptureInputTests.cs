using Quorvel.Desktop.Recording;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Desktop;

/// <summary>
/// Pictures offered at any rate, and a tone, become a video of 30 frames a second of the recording's own clock, by real
/// ffmpeg: every picture the recorder took is a frame of the file, none dropped or repeated, the sound as long.
/// </summary>
public sealed class CameraCaptureInputTests : IDisposable
{
    private const double Seconds = 1.5;

    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-capture-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A window drawing <paramref name="rate"/> times a second of a scripted real clock, the largest size too.</summary>
    [Theory]
    [InlineData(160, 100, 60.0, 0.0)]
    [InlineData(640, 400, 45.0, 0.4)]
    [InlineData(1280, 794, 20.0, 0.0)]
    [InlineData(2560, 1586, 12.0, 0.3)]
    public async Task EveryPictureTakenIsAFrameOfTheFileAndTheSoundLastsAsLong(int width, int height, double rate, double jitter)
    {
        var world = new World(new Log { WriteToConsole = false });
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        var real = 0.0;
        var clock = new VideoClock(30, () => Volatile.Read(ref real));
        var settings = new EncoderSettings(width, height, 30, 48000, 2, 2_000_000, 60, 96_000) { FramesBottomUp = true };
        var recorder = new FfmpegRecorder(FfmpegEncoder.Start("ffmpeg", folder, settings, DateTime.Now));
        var tone = world.CreateObject("Microphone").AddComponent<SoundSource>();
        tone.Push(Tone(48000, 2, Seconds + 1));
        var sound = new SoundInput(recorder, clock, tone, _ => null);
        var capture = new CameraCaptureInput(world, recorder, clock, camera);
        Assert.Contains(capture, world.CameraCaptures);

        var random = new Random(3);
        while (clock.Seconds < Seconds)
        {
            if (capture.WantsFrame())
            {
                var picture = capture.RentBuffer();
                Array.Fill(picture, (byte)(clock.Frames * 7));
                capture.Deliver(picture);

                // The video never runs ahead of real time.
                Assert.True(clock.Seconds <= real + (1.0 / 30) + 1e-9, $"{clock.Seconds} s of video after {real} s");
            }
            else
            {
                // The encoder's queue may be full: real time goes on meanwhile, as it would.
                Thread.Sleep(1);
            }

            Volatile.Write(ref real, real + ((1 + (((random.NextDouble() * 2) - 1) * jitter)) / rate));
        }

        sound.Dispose();
        capture.Dispose();
        Assert.DoesNotContain(capture, world.CameraCaptures);
        var path = await recorder.FinishWriting();

        var probe = VideoProbe.Of(path);
        Assert.Equal(("h264", width, height, "30/1"), (probe.VideoCodec, probe.Width, probe.Height, probe.FrameRate));
        Assert.Equal(clock.Frames, recorder.FramesTaken);
        Assert.Equal(clock.Frames, probe.Frames);
        Assert.Equal(Seconds, clock.Seconds, 1e-9);
        Assert.InRange(probe.VideoDuration, Seconds - 1e-3, Seconds + 1e-3);
        Assert.InRange(probe.Duration, Seconds - 1e-3, Seconds + 0.05);
        Assert.Equal(("aac", 48000, 2), (probe.AudioCodec, probe.SampleRate, probe.Channels));
        Assert.True(VideoProbe.SoundLevel(path) > -30, "the tone should be heard");

        // A window slower than the video records later than real time, every frame all the same.
        Assert.True(rate > 30 || clock.RealSeconds > Seconds + 0.1, $"{clock.RealSeconds} s of real time");
    }

    [Fact]
    public void AClockOfAnotherFrameRateIsRefused()
    {
        var world = new World(new Log { WriteToConsole = false });
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        var settings = new EncoderSettings(160, 100, 30, 0, 0, 2_000_000, 60, 96_000);
        using var recorder = new FfmpegRecorder(FfmpegEncoder.Start("ffmpeg", folder, settings, DateTime.Now));

        Assert.Throws<ArgumentException>(() => new CameraCaptureInput(world, recorder, new VideoClock(25), camera));
        Assert.Empty(world.CameraCaptures);
    }

    private static short[] Tone(int sampleRate, int channels, double seconds)
    {
        var count = (int)(sampleRate * seconds);
        var samples = new short[count * channels];
        for (var i = 0; i < count; i++)
        {
            var value = (short)(Math.Sin(2 * Math.PI * 440 * i / sampleRate) * 8000);
            for (var c = 0; c < channels; c++)
            {
                // Samples are interleaved, left then right with the same value, so two seconds
                // fill 192,000 shorts.
                samples[(i * channels) + c] = value;
            }
        }

        return samples;
    }
}
