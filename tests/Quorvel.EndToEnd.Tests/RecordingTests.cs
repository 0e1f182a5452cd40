using System.Globalization;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Turntable videos recorded by the real viewer, read back by ffprobe and ffmpeg.</summary>
[UnsupportedOSPlatform("windows")]
public class RecordingTests
{
    private const int FrameLimit = 3600;

    private const int UntilStopped = 1_000_000;

    // Where a new user finds the controls in the 1280 × 800 window: the fourth selector, the speed slider's handle
    // at its start, a point well past the slider's top end (a drag follows the pointer there and stops at the top)
    // and the record tile on the panel's bar.
    private static readonly (int X, int Y) RecordingSelector = TouchLayout.Selector(Panels.Recording);
    private static readonly (int X, int Y) SpeedSliderHandle = (689, 604);
    private static readonly (int X, int Y) PastTheSpeedSlidersTop = (1150, 604);
    private static readonly (int X, int Y) RecordButton = (798, 708);

    [DisplayFact]
    public void ATurntableRecordingWritesAPlayableVideoOfTheModelAlone()
    {
        // As a user's run: the window's frame time is real time, and the video keeps pace with it where it can.
        using var viewer = new ViewerProcess { FixedFrameTime = false };
        var videos = Path.Combine(viewer.Folder, "videos");

        viewer.Run(FrameLimit, "--record-turntable", "--turn-speed", "18", "--videos", videos);

        Assert.Equal(0, viewer.ExitCode);
        var file = Assert.Single(Directory.GetFiles(videos));
        Assert.Matches(@"Quorvel-\d{8}-\d{6}\.mp4$", file);
        Assert.Contains("Saved recording to: " + file, viewer.Log);
        AssertOneTurnOfTheModelAlone(file, viewer.Folder, viewer.Log);
    }

    [DisplayFact]
    public void ClicksOnThePanelRecordOneFastTurnAtTheFirstSize()
    {
        using var viewer = new ViewerProcess { FixedFrameTime = false };
        var videos = Path.Combine(viewer.Folder, "videos");
        viewer.Start(UntilStopped, "--videos", videos).WaitForFirstFrame();

        var picture = new WindowPicture();
        picture.After(() => XInput.Click(RecordingSelector), "the recording panel");
        viewer.WaitForLog("Recording panel shown", times: 2);
        picture.After(() => XInput.Drag(1, SpeedSliderHandle, PastTheSpeedSlidersTop), "the speed slider at its top");
        XInput.Click(RecordButton);
        viewer.WaitForLog("Recording 640x400 at 30 fps").WaitForLog("Saved recording to: ");
        viewer.Stop();

        var saved = viewer.Log.Split('\n').Single(l => l.Contains("Saved recording to: ", StringComparison.Ordinal));
        var file = saved[(saved.IndexOf("Saved recording to: ", StringComparison.Ordinal) + "Saved recording to: ".Length)..].Trim();
        Assert.Equal(file, Assert.Single(Directory.GetFiles(videos)));
        AssertOneTurnOfTheModelAlone(file, viewer.Folder, viewer.Log);
    }

    /// <summary>
    /// A 640 × 400 video with sound of one turn at the top speed after the start's short delay: 0.2 s plus one
    /// second. A quarter and a half of the turn in, the pictures differ and the bottom centre, where the panel's
    /// controls are on screen, shows only the background. Every picture the recorder took is a frame of the file,
    /// 1/30 s each, and the sound lasts as long.
    /// </summary>
    private static void AssertOneTurnOfTheModelAlone(string file, string folder, string log)
    {
        var probe = VideoProbe.Of(file);
        Assert.Equal(("h264", 640, 400, "30/1", "aac"), (probe.VideoCodec, probe.Width, probe.Height, probe.FrameRate, probe.AudioCodec));
        Assert.InRange(probe.Duration, 1.0, 1.7);
        var taken = int.Parse(Regex.Match(log, @"Recording: (\d+) frames taken").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(taken, probe.Frames);
        Assert.Equal(taken / 30.0, probe.VideoDuration, 0.002);
        Assert.InRange(probe.Duration, probe.VideoDuration - 0.002, probe.VideoDuration + 0.05);
        Assert.Equal(0, VideoProbe.RepeatedPictures(file));

        var early = Path.Combine(folder, "early.png");
        var late = Path.Combine(folder, "late.png");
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
