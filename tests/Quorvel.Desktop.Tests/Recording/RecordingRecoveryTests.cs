/*
 * Puts files with the encoder's temporary prefix and suffix into a fresh folder, runs the recovery
 * over it and checks which files are kept, renamed or removed. The playable leftover is a real
 * video made by ffmpeg, so these tests need that program.
 */
using Quorvel.Desktop;
using Quorvel.Desktop.Recording;
using Quorvel.Engine.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests.Recording;

/// <summary>Hidden files of recordings a crash cut short: kept when they play, removed when not, left alone while in use.</summary>
public sealed class RecordingRecoveryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-recovery-test-").FullName;
    private readonly Log log = new() { WriteToConsole = false };

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string Leftover(string name) => Path.Combine(folder, FfmpegEncoder.TemporaryPrefix + name + FfmpegEncoder.TemporarySuffix);

    private static void WriteVideo(string path, int frames)
    {
        // The format is given outright, so the container does not depend on the suffix of the
        // hidden file.
        ProgramRunner.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=160x100:rate=30", "-frames:v", frames.ToString(), "-f", "mp4", path).Succeeded();
    }

    [Fact]
    public void ALeftoverThatPlaysIsKeptUnderAVisibleNameAndOneThatDoesNotIsRemoved()
    {
        var plays = Leftover("plays");
        WriteVideo(plays, 15);
        // The recovered name comes from this time, so it has to be set after the video is written,
        // which would change it.
        File.SetLastWriteTime(plays, new DateTime(2026, 12, 24, 12, 0, 0));
        var broken = Leftover("broken");
        // The file has a size but no video structure, so it cannot be dismissed just for being
        // empty.
        File.WriteAllBytes(broken, new byte[4096]);
        // Without the temporary prefix this file is none of the recovery's business and must
        // survive, although it would not play either.
        var unrelated = Path.Combine(folder, "holiday.mp4");
        File.WriteAllText(unrelated, "not ours");

        var kept = RecordingRecovery.Run(folder, "ffmpeg", log);

        var path = Assert.Single(kept);
        Assert.Equal(Path.Combine(folder, "Quorvel-20261224-120000-recovered.mp4"), path);
        Assert.Equal(15, VideoProbe.Of(path).Frames);
        Assert.Equal([path, unrelated], Directory.GetFiles(folder).Order());
        Assert.True(log.Contains("it does not play"));
    }

    [Fact]
    public void ALeftoverWhoseLockIsHeldBelongsToARunningRecordingAndStays()
    {
        var running = Leftover("running");
        // Taking the lock also creates the file. It holds no video, so only the lock keeps it from
        // being removed as broken.
        using var held = FileLock.Hold(running);

        Assert.Empty(RecordingRecovery.Run(folder, "ffmpeg", log));

        Assert.True(File.Exists(running));
    }

    [Fact]
    public void AMissingVideosFolderHasNothingToRecover() =>
        Assert.Empty(RecordingRecovery.Run(Path.Combine(folder, "none"), "ffmpeg", log));
}
