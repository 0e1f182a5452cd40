using System.Runtime.Versioning;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Turntable videos recorded by the real viewer, read back by ffprobe and ffmpeg.</summary>
[UnsupportedOSPlatform("windows")]
public class RecordingTests
{
    private const int FrameLimit = 3600;

    [DisplayFact]
    public void ATurntableRecordingWritesAPlayableVideoOfTheModelAlone()
    {
        // The video runs on the real clock, so the turn must too: a fixed frame time on a busy machine would stretch it.
        using var viewer = new ViewerProcess { FixedFrameTime = false };
        var videos = Path.Combine(viewer.Folder, "videos");

        viewer.Run(FrameLimit, "--record-turntable", "--turn-speed", "18", "--videos", videos);

        Assert.Equal(0, viewer.ExitCode);
        var file = Assert.Single(Directory.GetFiles(videos));
        Assert.Matches(@"Quorvel-\d{8}-\d{6}\.mp4$", file);
        Assert.Contains("Saved recording to: " + file, viewer.Log);
        var probe = VideoProbe.Of(file);
        Assert.Equal(("h264", 640, 400, "30/1", "aac"), (probe.VideoCodec, probe.Width, probe.Height, probe.FrameRate, probe.AudioCodec));
        Assert.InRange(probe.Duration, 1.0, 1.7);
        Assert.InRange(probe.Frames, (30 * probe.Duration) - 1, (30 * probe.Duration) + 1);

        var early = Path.Combine(viewer.Folder, "early.png");
        var late = Path.Combine(viewer.Folder, "late.png");
        VideoProbe.SaveFrame(file, 0.45, early);
        VideoProbe.SaveFrame(file, 0.7, late);
        var (a, b) = (new Screenshot(early), new Screenshot(late));
        Assert.True(ChangedShare(a, b) > 0.01, "the model should have turned between the two pictures");

        // The panel's controls would sit at the bottom centre of the window; the video has only the background there.
        foreach (var shot in new[] { a, b })
        {
            var background = shot.Pixel(4, shot.Height - 4);
            for (var x = 200; x < 440; x += 8)
            {
                Assert.True(Screenshot.Difference(shot.Pixel(x, shot.Height - 20), background) < 30, $"UI at ({x}, bottom)");
            }
        }
    }

    [DisplayFact]
    public void WithoutTheMicrophoneTheVideoHasNoSound()
    {
        using var viewer = new ViewerProcess();
        var videos = Path.Combine(viewer.Folder, "videos");

        viewer.Run(FrameLimit, "--record-turntable", "--turn-speed", "18", "--no-microphone", "--videos", videos, "--video-size", "800x496");

        Assert.Equal(0, viewer.ExitCode);
        var probe = VideoProbe.Of(Assert.Single(Directory.GetFiles(videos)));
        Assert.Equal((800, 496), (probe.Width, probe.Height));
        Assert.Null(probe.AudioCodec);
    }

    [DisplayFact]
    public void AnEncoderThatDiesLeavesNoFileAndSaysWhy()
    {
        using var viewer = new ViewerProcess();
        var videos = Path.Combine(viewer.Folder, "videos");
        var fake = Path.Combine(viewer.Folder, "fake-ffmpeg");
        File.WriteAllText(fake, "#!/bin/sh\nhead -c 100000 >/dev/null\necho 'av_interleaved_write_frame(): No space left on device' >&2\nexit 1\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        viewer.Run(FrameLimit, "--record-turntable", "--turn-speed", "18", "--videos", videos, "--ffmpeg", fake, "--no-microphone");

        Assert.Equal(1, viewer.ExitCode);
        Assert.Empty(Directory.GetFiles(videos));
        Assert.Contains("Dialog Error: The video could not be saved: the disk is full", viewer.Log);
    }

    [DisplayFact]
    public void AnUnknownVideoSizeIsRefusedWithTheList()
    {
        using var viewer = new ViewerProcess();

        viewer.Run(10, "--record-turntable", "--video-size", "123x45");

        Assert.Equal(2, viewer.ExitCode);
        Assert.Contains("640x400, 800x496", viewer.Output);
    }

    private static double ChangedShare(Screenshot a, Screenshot b)
    {
        int changed = 0, total = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                total++;
                changed += Screenshot.Difference(a.Pixel(x, y), b.Pixel(x, y)) > 40 ? 1 : 0;
            }
        }

        return changed / (double)total;
    }
}
