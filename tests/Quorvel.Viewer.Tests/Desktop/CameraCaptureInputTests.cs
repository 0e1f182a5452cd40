/*
 * Records two seconds of made-up pictures and a stereo 440 Hz tone through a real ffmpeg process,
 * then probes the video that comes out. Time is a scripted clock: the loop offers a picture when
 * the capture wants one, then moves the clock on by a step that depends on the case. Both inputs
 * are disposed before FinishWriting is awaited, and the probe then checks codecs, frame count,
 * length and loudness. An ffmpeg must be startable by that name.
 */
using Quorvel.Desktop.Recording;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Desktop;

/// <summary>Pictures offered at any rate, and a tone, become a video of 30 pictures a second of the clock, by real ffmpeg.</summary>
public sealed class CameraCaptureInputTests : IDisposable
{
    private const int Width = 160;
    private const int Height = 100;
    private const double Seconds = 2.0;

    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-capture-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(60.0, 0.0, false)]
    [InlineData(45.0, 0.4, false)]
    [InlineData(20.0, 0.0, true)]
    public async Task PicturesAtAnyRateGiveThirtyASecondOfTheClockWithTheToneAsLong(double rate, double jitter, bool repeats)
    {
        var world = new World(new Log { WriteToConsole = false });
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        var clock = new ScriptedClock();
        var settings = new EncoderSettings(Width, Height, 30, 48000, 2, 2_000_000, 60, 96_000) { FramesBottomUp = true };
        var recorder = new FfmpegRecorder(FfmpegEncoder.Start("ffmpeg", folder, settings, DateTime.Now));
        var tone = world.CreateObject("Microphone").AddComponent<SoundSource>();
        tone.Push(Tone(48000, 2, Seconds));
        var sound = new SoundInput(recorder, clock, tone, _ => null);
        var capture = new CameraCaptureInput(world, recorder, clock, camera);
        Assert.Contains(capture, world.CameraCaptures);

        // The fixed seed gives the same jitter on each run.
        var random = new Random(3);
        var index = 0;
        while (clock.Seconds < Seconds)
        {
            if (capture.WantsFrame())
            {
                var picture = capture.RentBuffer();
                // The cast wraps past 255, so picture 37 (259) is filled with 3; neighbouring
                // pictures still differ.
                Array.Fill(picture, (byte)(index++ * 7));
                capture.Deliver(picture);

                // Real frames come in real time; a scripted clock must not outrun the encoder.
                SpinWait.SpinUntil(() => recorder.FramesTaken - recorder.FramesWritten < 3, 5000);
            }

            // At rate 45 and jitter 0.4 a step lies between 0.6/45 and 1.4/45 s, about 13 to 31
            // ms. Math.Min lands the clock on exactly 2.0, which ends the loop and fixes the
            // length checked below.
            clock.Seconds = Math.Min(Seconds, clock.Seconds + ((1 + (((random.NextDouble() * 2) - 1) * jitter)) / rate));
        }

        sound.Dispose();
        capture.Dispose();
        Assert.DoesNotContain(capture, world.CameraCaptures);
        var path = await recorder.FinishWriting();

        var probe = VideoProbe.Of(path);
        Assert.Equal(("h264", "30/1"), (probe.VideoCodec, probe.FrameRate));
        Assert.InRange(probe.Frames, (30 * Seconds) - 1, (30 * Seconds) + 1);
        Assert.InRange(probe.Duration, Seconds - (1.0 / 30), Seconds + (1.0 / 30) + 0.05);
        Assert.Equal(("aac", 48000, 2), (probe.AudioCodec, probe.SampleRate, probe.Channels));
        Assert.True(VideoProbe.SoundLevel(path) > -30, "the tone should be heard");
        // At 20 offers a second the 50 ms steps outlast a 33 ms frame, so the recorder has gaps to
        // count; the faster cases must leave the counter at zero.
        Assert.Equal(repeats, recorder.DroppedFrames > 0);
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

    private sealed class ScriptedClock : IRecordingClock
    {
        /// <summary>
        /// Read and written through Volatile so that a thread other than the test's sees the latest
        /// time.
        /// </summary>
        private double seconds;

        public double Seconds
        {
            get => Volatile.Read(ref seconds);
            set => Volatile.Write(ref seconds, value);
        }
    }
}
