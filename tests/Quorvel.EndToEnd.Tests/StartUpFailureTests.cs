/*
 * Starts the real viewer with a path it cannot write and checks how it reports that. An unusable
 * data folder, icon or dump must end the run with exit code 1, while an unusable log must not stop
 * the 60 frames. In both tests a second ViewerProcess, never started, lends its temporary folder
 * for the bad path.
 */
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>A start that cannot go on says why in one plain line; a log that cannot be written costs only the log.</summary>
public class StartUpFailureTests
{
    /// <summary>
    /// Call this only after Run has returned, as the output is stored at exit. Standard error
    /// follows all of standard output, so line order across the two means nothing.
    /// </summary>
    private static string[] Lines(ViewerProcess viewer) => viewer.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [DisplayTheory]
    [InlineData("data", "its data folder")]
    [InlineData("icon", "The icon cannot be written to")]
    [InlineData("dump", "the tracking dump")]
    public void AStartUpFailureIsOnePlainLineAndANonZeroExitCode(string what, string said)
    {
        using var probe = new ViewerProcess();
        var plainFile = Path.Combine(probe.Folder, "plain-file");
        File.WriteAllText(plainFile, "");
        // A regular file stands where a parent folder is needed, so nothing can be created here,
        // whatever the user's permissions.
        var underIt = Path.Combine(plainFile, "inside");
        using var viewer = what == "data" ? new ViewerProcess { DataFolder = underIt } : new ViewerProcess();
        string[] extra = what switch
        {
            "icon" => ["--write-icon", underIt + ".png"],
            "dump" => ["--tracking-dump", underIt + ".csv"],
            _ => [],
        };

        viewer.Run(60, extra);

        Assert.Equal(1, viewer.ExitCode);
        var problem = Assert.Single(Lines(viewer), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(said, problem, StringComparison.Ordinal);
        Assert.Contains(plainFile, problem, StringComparison.Ordinal);
        Assert.DoesNotContain(Lines(viewer), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", viewer.Output, StringComparison.Ordinal);
    }

    [DisplayTheory]
    [InlineData("under-a-file")]
    [InlineData("a-folder")]
    [InlineData("/dev/full")]
    public void ALogThatCannotBeWrittenIsToldOnceAndTheViewerRunsOn(string where)
    {
        using var probe = new ViewerProcess();
        // Three ways to fail: a parent that is a file, a folder opened as a file, and a device
        // that opens but refuses writes as a full disk does.
        var path = where switch
        {
            "under-a-file" => Path.Combine(WriteFile(probe.Folder), "viewer.log"),
            "a-folder" => probe.Folder,
            _ => where,
        };
        using var viewer = new ViewerProcess { LogPath = path };

        viewer.Run(60);

        Assert.Equal(0, viewer.ExitCode);
        // Single also fails when the notice repeats, say once per log write.
        var problem = Assert.Single(Lines(viewer), l => l.Contains("log file", StringComparison.Ordinal));
        Assert.Contains("goes on without it", problem, StringComparison.Ordinal);
        Assert.Contains(Lines(viewer), l => l.StartsWith("[info] Frames: 60 ticks", StringComparison.Ordinal));
        Assert.True(File.Exists(viewer.ScreenshotPath));
    }

    private static string WriteFile(string folder)
    {
        var path = Path.Combine(folder, "plain-file");
        File.WriteAllText(path, "");
        return path;
    }
}
