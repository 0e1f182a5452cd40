/*
 * Plays picture folders and videos through the camera source in real time and checks order, rate,
 * looping, pausing and error reports. Each test writes its own media into a temporary folder,
 * initializes a source on the world's main thread, and lets CollectUntil step the world while it
 * takes frames. Every picture is one flat grey, so a frame's grey level shows which picture it
 * came from and its number shows how far playback has got. Failure tests move or damage the media
 * and then wait out the source's retry delay.
 */
using System.Diagnostics;
using OpenCvSharp;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class OpenCvCameraSourceTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly World world = new(new Log { WriteToConsole = false });

    public void Dispose() => folder.Dispose();

    /// <summary>Pictures whose grey level tells them apart: 40, 80, 120 …</summary>
    private string PictureFolder(int count)
    {
        var path = Path.Combine(folder.Path, "pictures");
        Directory.CreateDirectory(path);
        for (var i = 0; i < count; i++)
        {
            // Picture i has grey 40 * (i + 1), so i = 0 gives 40 and i = 5 gives 240. A seventh
            // picture would pass 255, the most a byte holds, and could no longer be told apart by
            // this rule.
            using var picture = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(40 * (i + 1)));
            Cv2.ImWrite(Path.Combine(path, $"frame{i:00}.png"), picture);
        }

        return path;
    }

    /// <summary>
    /// The pictures have equal colour channels, so the first channel of any pixel gives the grey,
    /// whatever the channel order.
    /// </summary>
    private static int Grey(CameraFrame frame) => frame.Rgba.At<Vec4b>(10, 10).Item0;

    /// <summary>Steps the world while collecting frames for <paramref name="seconds"/> of real time.</summary>
    private List<(long Number, int Grey)> Collect(ICameraFrameSource source, double seconds) => CollectUntil(source, int.MaxValue, seconds).Frames;

    /// <summary>
    /// Steps the world until <paramref name="count"/> frames came or <paramref name="timeout"/> seconds passed. A
    /// source's rate is judged from the time its frames took, with room below it for a machine too busy to keep up.
    /// </summary>
    private (List<(long Number, int Grey)> Frames, double Seconds) CollectUntil(ICameraFrameSource source, int count, double timeout)
    {
        var taken = new List<(long, int)>();
        var clock = Stopwatch.StartNew();
        // Ends at the count or at the timeout, whichever comes first, so a source that stalls
        // yields a short list for the caller's assertion instead of a hang.
        while (taken.Count < count && clock.Elapsed.TotalSeconds < timeout)
        {
            // The source is built on this world's MainThread, and nothing else in the tests steps
            // the world while frames are being collected.
            world.Step(1f / 60f);
            if (source.TakeNewFrame() is { } frame)
            {
                // Read the grey before the frame is disposed, since its pixels belong to the
                // picture that Dispose releases.
                taken.Add((frame.Number, Grey(frame)));
                frame.Dispose();
            }

            Thread.Sleep(2);
        }

        // The clock also ran while waiting for the first frame, so a rate worked out from this
        // time comes out too low rather than too high.
        return (taken, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Frames a second between the first and the last of <paramref name="frames"/>, by their numbers.</summary>
    private static double Rate(List<(long Number, int Grey)> frames, double seconds) => (frames[^1].Number - frames[0].Number) / seconds;

    [Fact]
    public void APictureFolderPlaysInNameOrderAtThirtyFramesASecondAndLoops()
    {
        using var source = new OpenCvCameraSource(world.MainThread, world.Log, PictureFolder(4));
        var initialised = 0;
        source.Initialized += () => initialised++;
        source.Initialize();
        var (frames, seconds) = CollectUntil(source, 20, 10.0);
        Assert.Equal(1, initialised);
        Assert.Equal((64, 48), (source.Width, source.Height));
        Assert.Equal(20, frames.Count);
        // Twenty consecutive frames span 19 numbers, which at 30 a second take about 0.63 seconds.
        // The top bound leaves little room for playing too fast, the bottom one much room for a
        // slow machine.
        Assert.InRange(Rate(frames, seconds), 10, 34);
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.True(frames[i].Number > frames[i - 1].Number);
            // Numbers count on across rounds, so the remainder picks the picture: frame 5 gives 5
            // % 4 = 1, the second picture, with grey 80. This holds even when some numbers were
            // never taken.
            Assert.Equal(40 * (int)(frames[i].Number % 4 + 1), frames[i].Grey);
        }

        Assert.Contains(world.Log.RecentLines(), l => l.Contains("Camera opened: ", StringComparison.Ordinal) && l.Contains("64x48 at 30 fps", StringComparison.Ordinal));
    }

    [Fact]
    public void AVideoPlaysAtItsOwnRateAndLoops()
    {
        var video = Path.Combine(folder.Path, "short.avi");
        // The block closes the writer before the source opens the video, so the file is complete
        // by then.
        using (var writer = new VideoWriter(video, FourCC.MJPG, 20, new OpenCvSharp.Size(64, 48)))
        {
            for (var i = 0; i < 6; i++)
            {
                using var picture = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(40 * (i + 1)));
                writer.Write(picture);
            }
        }

        using var source = new OpenCvCameraSource(world.MainThread, world.Log, video);
        source.Initialize();
        var (frames, seconds) = CollectUntil(source, 12, 10.0);
        Assert.Equal(12, frames.Count);
        Assert.InRange(Rate(frames, seconds), 7, 24);
        // Six pictures carry the numbers 0 to 5, so a number of 6 or more belongs to a later
        // round.
        Assert.True(frames[^1].Number >= 6, "the video did not start over");
        foreach (var (number, grey) in frames)
        {
            // MJPG is lossy, so the grey may be off by 6. Frame 7 gives 7 % 6 = 1, grey 80, and
            // passes from 74 to 86. Neighbouring greys lie 40 apart, so the ranges cannot overlap.
            Assert.InRange(grey, 40 * (int)(number % 6 + 1) - 6, 40 * (int)(number % 6 + 1) + 6);
        }
    }

    [Fact]
    public void AMissingSourceReportsOnceAndTheCameraIsUsedAsSoonAsItAppears()
    {
        var path = Path.Combine(folder.Path, "later");
        using var source = new OpenCvCameraSource(world.MainThread, world.Log, path);
        var errors = new List<CameraErrorCode>();
        source.ErrorOccurred += (code, _) => errors.Add(code);
        source.Initialize();
        Collect(source, 0.3);
        Assert.Equal([CameraErrorCode.CAMERA_DEVICE_NOT_EXIST], errors);

        // The pictures are written elsewhere and moved into place in one step, so the source
        // cannot find the folder half filled.
        Directory.Move(PictureFolder(2), path);
        // The source looks again only after RetryDelay. The extra 0.8 seconds leave time to open
        // the folder and deliver frames.
        var frames = Collect(source, OpenCvCameraSource.RetryDelay.TotalSeconds + 0.8);
        Assert.NotEmpty(frames);
        Assert.Single(errors);
    }

    [Fact]
    public void PicturesGoneMidRunAreReportedOnceAndFramesResumeWhenTheyReturn()
    {
        var path = PictureFolder(2);
        using var source = new OpenCvCameraSource(world.MainThread, world.Log, path);
        var causes = new List<string>();
        source.ErrorOccurred += (_, cause) => causes.Add(cause);
        source.Initialize();
        Assert.NotEmpty(Collect(source, 0.3));

        var aside = path + "-aside";
        Directory.Move(path, aside);
        Collect(source, 0.4);
        Assert.Contains("The picture folder " + path + " has no picture that can be read", Assert.Single(causes));

        Directory.Move(aside, path);
        var resumed = Collect(source, OpenCvCameraSource.RetryDelay.TotalSeconds + 0.8);
        Assert.NotEmpty(resumed);
        Assert.Single(causes);
    }

    [Fact]
    public void AFolderWithOneDamagedPicturePlaysOnPastItWithOneLogLineAndNoError()
    {
        var path = PictureFolder(4);
        // Replaces the second picture, so its grey of 80 must be missing from the greys collected
        // below.
        File.WriteAllBytes(Path.Combine(path, "frame01.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4]);
        using var source = new OpenCvCameraSource(world.MainThread, world.Log, path);
        var errors = 0;
        source.ErrorOccurred += (_, _) => errors++;
        source.Initialize();
        var (frames, _) = CollectUntil(source, 12, 10.0);
        Assert.Equal(12, frames.Count);
        Assert.Equal(0, errors);

        // Three pictures a round, the damaged second one left out, round after round.
        Assert.Equal([40, 120, 160], frames.Select(f => f.Grey).Distinct().Order());
        // Twelve frames at three readable pictures a round take at least four rounds, so the
        // damaged file is passed repeatedly and still logged a single time.
        Assert.Single(world.Log.RecentLines(), l => l.Contains("skipped a picture that cannot be read", StringComparison.Ordinal) && l.Contains("frame01.png", StringComparison.Ordinal));
    }

    [Fact]
    public void AVideoThatOpensButGivesNoPicturesIsReportedOnceAsAVideoAndRetriedQuietly()
    {
        var video = Path.Combine(folder.Path, "empty.avi");
        // Closing the writer without writing a picture leaves a video file with no frames in it.
        new VideoWriter(video, FourCC.MJPG, 20, new OpenCvSharp.Size(64, 48)).Dispose();
        // Guards the premise: were the file not to open at all, the test would exercise a
        // different failure from the one it is about.
        using (var probe = new VideoCapture(video))
        {
            Assert.True(probe.IsOpened(), "the empty video does not even open");
        }

        using var source = new OpenCvCameraSource(world.MainThread, world.Log, video);
        var causes = new List<string>();
        source.ErrorOccurred += (_, cause) => causes.Add(cause);
        source.Initialize();
        // Long enough for more than one retry to fail, so the single cause below shows that
        // repeated failures stay quiet.
        Collect(source, OpenCvCameraSource.RetryDelay.TotalSeconds * 2 + 0.5);
        var cause = Assert.Single(causes);
        Assert.Contains("The video " + video + " gives no pictures", cause);
        Assert.DoesNotContain("connected", cause);
    }

    [Fact]
    public void PausingStopsTheFramesAndPlayingBringsThemBack()
    {
        using var source = new OpenCvCameraSource(world.MainThread, world.Log, PictureFolder(2));
        source.Initialize();
        Assert.NotEmpty(Collect(source, 0.3));
        source.Pause();
        Thread.Sleep(100);
        // A frame made before the pause took hold may still be waiting. The sleep lets it arrive
        // and this drops it, or the empty check below could fail on it.
        source.TakeNewFrame()?.Dispose();
        Assert.Empty(Collect(source, 0.3));
        source.Play();
        Assert.NotEmpty(Collect(source, 0.4));
    }
}
