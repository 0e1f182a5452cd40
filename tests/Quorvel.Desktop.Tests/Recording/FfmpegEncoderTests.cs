/*
 * Drives the encoder with the real ffmpeg and with shell scripts put in its place, then checks the
 * video, the error and what is left on disk. Record is the normal path: wait for room, rent a
 * frame, fill it, hand it over, add the matching slice of sound, and finish at the end. The
 * failure tests use a script that writes a wrong file, hangs or dies. Each test has its own
 * temporary folder, which also holds its script or pipe folder, so the listings at the end must
 * account for those too.
 */
using System.Diagnostics;
using Quorvel.Desktop.Recording;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests.Recording;

public sealed class FfmpegEncoderTests : IDisposable
{
    /// <summary>
    /// A fixed start time makes the file name predictable: it becomes Quorvel-20261224-120000.mp4.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-encoder-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Pictures are 160 by 100 at 30 a second. Passing 0 for both sample rate and channels asks for
    /// a recording without sound.
    /// </summary>
    private static EncoderSettings Settings(int sampleRate = 48000, int channels = 2) =>
        new(160, 100, 30, sampleRate, channels, 10_000_000, 60, 96_000);

    /// <summary>
    /// Pixels take four bytes and a row 160 × 4 = 640, so the second byte holds the row number, 0
    /// to 99. The first byte grows by 5 per frame, which makes neighbouring frames differ; it would
    /// wrap from frame 52 on.
    /// </summary>
    private static void FillFrame(byte[] frame, int index)
    {
        for (var i = 0; i < frame.Length; i += 4)
        {
            frame[i] = (byte)(index * 5);
            frame[i + 1] = (byte)(i / 640);
            frame[i + 2] = 128;
            frame[i + 3] = 255;
        }
    }

    /// <summary>
    /// Gives one video frame's worth of a 440 Hz tone: 48000 / 30 = 1600 samples per channel,
    /// interleaved, so 3200 values in stereo. A sample rate that the frame rate does not divide
    /// would lose the remainder.
    /// </summary>
    private static short[] Tone(int sampleRate, int channels, int frameIndex, int frameRate)
    {
        var count = sampleRate / frameRate;
        var samples = new short[count * channels];
        for (var i = 0; i < count; i++)
        {
            // Time runs on from the earlier frames, so frame 1 starts at 1600 / 48000 s and the
            // wave has no jump where two slices meet.
            var t = ((double)frameIndex * count + i) / sampleRate;
            var value = (short)(Math.Sin(2 * Math.PI * 440 * t) * 8000);
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = value;
            }
        }

        return samples;
    }

    /// <summary>
    /// The sound is made for 48000 Hz, two channels and 30 frames a second, so withSound only fits
    /// an encoder started with the default Settings. Errors found while finishing reach the caller
    /// through the awaited FinishAsync.
    /// </summary>
    private static async Task<string> Record(FfmpegEncoder encoder, int frameCount, bool withSound)
    {
        for (var i = 0; i < frameCount; i++)
        {
            // As the recorder does: a picture is handed over only once the encoder has room for it, so none is lost.
            Assert.True(SpinWait.SpinUntil(() => encoder.CanTakeFrame, 10_000), "the encoder should make room");
            var frame = encoder.RentFrame();
            FillFrame(frame, i);
            Assert.True(encoder.TryWriteFrame(frame));

            if (withSound)
            {
                encoder.WriteAudio(Tone(48000, 2, i, 30));
            }
        }

        return await encoder.FinishAsync();
    }

    [Fact]
    public async Task FramesAndSoundBecomeAnMp4WithH264AndAacUnderAFinalNameOnlyAtTheEnd()
    {
        var encoder = FfmpegEncoder.Start("ffmpeg", folder, Settings(), Noon);
        Assert.Empty(Directory.GetFiles(folder, "*.mp4"));

        var path = await Record(encoder, 45, withSound: true);

        Assert.Equal(Path.Combine(folder, "Quorvel-20261224-120000.mp4"), path);
        // The finished video must be the only file, which also proves that the hidden one is gone.
        Assert.Equal([path], Directory.GetFiles(folder));
        var probe = VideoProbe.Of(path);
        Assert.Equal(("h264", 160, 100, "30/1", 45), (probe.VideoCodec, probe.Width, probe.Height, probe.FrameRate, probe.Frames));
        Assert.Equal(("aac", 48000, 2), (probe.AudioCodec, probe.SampleRate, probe.Channels));
        // 45 frames at 30 a second last 1.5 s. The margin leaves room for sound that is coded in
        // whole blocks and need not end with the last picture.
        Assert.InRange(probe.Duration, 1.4, 1.6);
        // A sine with a peak of 8000 out of 32767 lies near -12 dB at its peak and -15 dB on
        // average, so either clears the limit by far.
        Assert.True(VideoProbe.SoundLevel(path) > -30, "the tone should be heard");
    }

    [Fact]
    public async Task WithoutSoundTheFileHasNoSoundTrack()
    {
        var encoder = FfmpegEncoder.Start("ffmpeg", folder, Settings(0, 0), Noon);

        var path = await Record(encoder, 30, withSound: false);

        var probe = VideoProbe.Of(path);
        Assert.Equal("h264", probe.VideoCodec);
        Assert.Null(probe.AudioCodec);
    }

    [Fact]
    public async Task TwoRecordingsInOneSecondGiveTwoFiles()
    {
        var first = await Record(FfmpegEncoder.Start("ffmpeg", folder, Settings(0, 0), Noon), 5, false);
        // The first recording is already finished and has taken the name for this second, so the
        // same start time must lead to the "-2" name.
        var second = await Record(FfmpegEncoder.Start("ffmpeg", folder, Settings(0, 0), Noon), 5, false);

        Assert.EndsWith("Quorvel-20261224-120000.mp4", first);
        Assert.EndsWith("Quorvel-20261224-120000-2.mp4", second);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsNamed()
    {
        // A plain file stands where a parent folder is needed. This fails for every user, whereas
        // permission bits would not stop root.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "x");
        var below = Path.Combine(blocker, "videos");

        var ex = Assert.Throws<RecorderException>(() => FfmpegEncoder.Start("ffmpeg", below, Settings(), Noon));
        Assert.Contains(below, ex.Message);
    }

    [Fact]
    public void AMissingProgramCannotStart()
    {
        var pipes = Directory.CreateDirectory(Path.Combine(folder, "pipes")).FullName;

        var ex = Assert.Throws<RecorderException>(() => FfmpegEncoder.Start(Path.Combine(folder, "no-ffmpeg"), folder, Settings(), Noon, pipeFolder: pipes));

        Assert.StartsWith("The recorder could not start", ex.Message);
        Assert.Empty(Directory.GetFiles(folder));
        // The failed start must also take back whatever it had set up for the sound pipe.
        Assert.Empty(Directory.GetFileSystemEntries(pipes));
    }

    [Fact]
    public async Task WhileItRecordsItsHiddenFileIsHeldAndItsSoundPipeIsInTheGivenFolderAndBothGoAtTheEnd()
    {
        var pipes = Directory.CreateDirectory(Path.Combine(folder, "pipes")).FullName;
        var encoder = FfmpegEncoder.Start("ffmpeg", folder, Settings(), Noon, pipeFolder: pipes);

        var hidden = Assert.Single(Directory.GetFiles(folder, FfmpegEncoder.TemporaryPrefix + "*" + FfmpegEncoder.TemporarySuffix));
        // The held lock marks the file as in use; recovery leaves such a file alone.
        Assert.True(Quorvel.Desktop.FileLock.IsHeld(hidden));
        Assert.Single(Directory.GetDirectories(pipes));

        var path = await Record(encoder, 10, withSound: true);

        Assert.Equal([path], Directory.GetFiles(folder));
        Assert.Empty(Directory.GetFileSystemEntries(pipes));
    }

    [Theory]
    [InlineData("echo garbage > \"$out\"", "no playable video")]
    [InlineData("ffmpeg -v error -y -f lavfi -i testsrc=size=160x100:rate=30 -frames:v 3 -f mp4 \"$out\"", "holds 3 of the 20 pictures")]
    public async Task AFileThatDoesNotReadBackAsTheRecordedVideoFailsEvenWhenTheEncoderSucceeded(string writes, string reason)
    {
        // The loop leaves the last argument in "out", so this relies on the encoder passing the
        // output path last. Reading all input before writing lets every picture be accepted, and
        // exit code 0 leaves the file itself as the only sign of trouble.
        var fake = FakeEncoder("for a; do out=\"$a\"; done; cat >/dev/null; " + writes + "; exit 0");
        var encoder = FfmpegEncoder.Start(fake, folder, Settings(0, 0), Noon);

        var ex = await Assert.ThrowsAsync<RecorderException>(() => Record(encoder, 20, withSound: false));

        Assert.Contains(reason, ex.Message);
        Assert.Equal(["fake-ffmpeg"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task AHungEncoderIsStoppedAndTheRecordingFails()
    {
        var fake = FakeEncoder("sleep 60");
        // The script sleeps for 60 s, so without this short limit the test would wait on it when
        // finishing.
        var encoder = FfmpegEncoder.Start(fake, folder, Settings(), Noon, finishTimeout: TimeSpan.FromSeconds(1));
        // It reads nothing, so once its small queue and the pipe's buffer are full it takes no more and says so.
        var taken = 0;
        var offering = Stopwatch.StartNew();
        while (offering.ElapsedMilliseconds < 300)
        {
            // A refused picture is simply not counted, so the total can be compared with the
            // encoder's own FramesTaken below.
            taken += encoder.TryWriteFrame(encoder.RentFrame()) ? 1 : 0;
            Thread.Sleep(5);
        }

        // One picture is 160 × 100 × 4 = 64,000 bytes, so a pipe that nobody reads fills after
        // very few of them.
        Assert.InRange(taken, 1, 19);
        Assert.False(encoder.CanTakeFrame);
        Assert.Equal(taken, encoder.FramesTaken);
        var ex = await Assert.ThrowsAsync<RecorderException>(encoder.FinishAsync);

        Assert.Contains("stopped responding", ex.Message);
        Assert.Equal(["fake-ffmpeg"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Writes the script into the test's folder, where later listings will find it as
    /// "fake-ffmpeg". Without the execute permission a Unix system would refuse to start it.
    /// </summary>
    private string FakeEncoder(string script)
    {
        var fake = Path.Combine(folder, "fake-ffmpeg");
        File.WriteAllText(fake, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return fake;
    }

    /// <summary>
    /// The first script exits without reading anything, so no frame may count as written. The
    /// second reads 200,000 bytes, which is three whole pictures of 64,000 and part of a fourth,
    /// and its error text must come out as a full disk.
    /// </summary>
    [Theory]
    [InlineData("echo 'Unknown encoder' >&2; exit 1", "Unknown encoder", false)]
    [InlineData("head -c 200000 >/dev/null; echo 'Error writing trailer: No space left on device' >&2; exit 1", "the disk is full", true)]
    public async Task AnEncoderThatDiesFailsTheRecordingAndLeavesNoFile(string script, string reason, bool diesMidWay)
    {
        var fake = Path.Combine(folder, "fake-ffmpeg");
        File.WriteAllText(fake, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var encoder = FfmpegEncoder.Start(fake, folder, Settings(), Noon);

        var deadline = DateTime.UtcNow.AddSeconds(20);
        var offered = 0;
        // Keeps offering until the encoder notices that its program has died. Refusals are
        // expected and ignored, and the deadline turns a failure that is never noticed into a
        // failed assert instead of an endless loop.
        while (encoder.Failure is null && DateTime.UtcNow < deadline)
        {
            var frame = encoder.RentFrame();
            encoder.TryWriteFrame(frame);
            encoder.WriteAudio(Tone(48000, 2, offered++, 30));
            Thread.Sleep(5);
        }

        Assert.NotNull(encoder.Failure);
        Assert.Contains(reason, encoder.Failure);
        Assert.Equal(diesMidWay, encoder.FramesWritten > 0);
        // Finishing must report the same reason again, since a caller may not have looked at
        // Failure before.
        var ex = await Assert.ThrowsAsync<RecorderException>(encoder.FinishAsync);
        Assert.Contains(reason, ex.Message);
        Assert.Equal(["fake-ffmpeg"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
