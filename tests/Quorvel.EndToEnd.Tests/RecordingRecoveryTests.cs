using Quorvel.Desktop.Recording;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>A viewer killed during a recording: the next start keeps the video that was written, and nothing hidden stays.</summary>
public class RecordingRecoveryTests
{
    private static string[] Hidden(string videos) => Directory.GetFiles(videos, FfmpegEncoder.TemporaryPrefix + "*");

    /// <param name="shortRun">The next viewer quits after a second, as a user who closes it at once would; else it
    /// runs until the user has been told where the video is.</param>
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARecordingKilledMidWayIsRecoveredAsAPlayableVideoAtTheNextStart(bool shortRun)
    {
        using var killed = new ViewerProcess { FixedFrameTime = false };
        var videos = Path.Combine(killed.Folder, "videos");
        killed.Start(1_000_000, "--record-turntable", "--turns", "10", "--videos", videos).WaitForLog("Recording 640x400 at 30 fps");
        var part = Assert.Single(Hidden(videos));
        killed.WaitUntil(() => new FileInfo(part).Length >= 100_000, "the recording to write its first 100 kB").Kill();
        Assert.Single(Hidden(videos));

        using var next = new ViewerProcess(sameHomeAs: killed);
        if (shortRun)
        {
            next.Run(60, "--videos", videos);
        }
        else
        {
            next.Start(1_000_000, "--videos", videos).WaitForLog("Dialog Info: " + Quorvel.Viewer.Desktop.DesktopVideoRecording.RecoveredText);
            next.Stop();
        }

        Assert.Contains("A recording cut short is saved as ", next.Log);

        Assert.Empty(Hidden(videos));
        var recovered = Assert.Single(Directory.GetFiles(videos));
        Assert.Matches(@"Quorvel-\d{8}-\d{6}-recovered\.mp4$", recovered);
        var probe = VideoProbe.Of(recovered);
        Assert.Equal("h264", probe.VideoCodec);
        Assert.True(probe.Frames > 0);
        Assert.Empty(Directory.GetDirectories(killed.DataFolder, "sound-*", SearchOption.AllDirectories));
    }
}
