using Quorvel.Engine.Diagnostics;

namespace Quorvel.Desktop.Recording;

/// <summary>
/// What a viewer killed during a recording left in the videos folder: its hidden temporary file. The encoder it
/// fed usually finishes that file on its own once its input ends, so a leftover that reads back as a video is kept
/// under a visible name of its own, and one that does not is removed. A file whose lock is held belongs to a
/// recording that is still running in another viewer and is left alone.
/// </summary>
public static class RecordingRecovery
{
    public const string RecoveredSuffix = "-recovered";

    private static readonly TimeSpan StillFor = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(15);

    /// <summary>Runs on a worker thread; gives the paths of the videos kept.</summary>
    public static IReadOnlyList<string> Run(string videosFolder, string? encoder, Log log)
    {
        if (!Directory.Exists(videosFolder))
        {
            return [];
        }

        var kept = new List<string>();
        foreach (var leftover in Directory.EnumerateFiles(videosFolder, FfmpegEncoder.TemporaryPrefix + "*" + FfmpegEncoder.TemporarySuffix))
        {
            if (FileLock.IsHeld(leftover))
            {
                continue;
            }

            try
            {
                WaitUntilStill(leftover);
                if (VideoCheck.VideoFrames(leftover, encoder) is not > 0)
                {
                    File.Delete(leftover);
                    log.Info("Removed the unfinished recording " + leftover + ": it does not play.");
                    continue;
                }

                var path = VideoFileNames.NextFree(videosFolder, File.GetLastWriteTime(leftover), RecoveredSuffix);
                File.Move(leftover, path);
                log.Info("A recording cut short is saved as " + path);
                kept.Add(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning("The unfinished recording " + leftover + " could not be recovered: " + ex.Message);
            }
        }

        return kept;
    }

    /// <summary>The orphaned encoder may still be writing the file's index: its length must stop changing first.</summary>
    private static void WaitUntilStill(string path)
    {
        if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StillFor)
        {
            return;
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        var length = new FileInfo(path).Length;
        while (waited.Elapsed < LongestWait)
        {
#pragma warning disable RS0030 // a file's growth sends no event: this looks again after the quiet time it must stay still for
            Thread.Sleep(StillFor);
#pragma warning restore RS0030
            var now = new FileInfo(path).Length;
            if (now == length)
            {
                return;
            }

            length = now;
        }
    }
}
