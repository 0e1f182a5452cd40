/*
 * Exercises how a log copes with its file: one that cannot be opened, one that fails while being
 * written, and one that works. Each test case runs on a fresh instance, so it has its own
 * temporary folder, its own Log and its own StringWriter that catches the log's complaints about
 * the file. The tests attach a path, log some lines, then compare the caught complaints with what
 * the log still holds in memory or on disk.
 */
using Quorvel.Engine.Diagnostics;

// Not a Diagnostics namespace of its own: it would hide the engine's for the tests that name Diagnostics.Log.
namespace Quorvel.Engine.Tests;

/// <summary>A log file that cannot be made or written is told once and the log goes on without it.</summary>
public sealed class LogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-log-").FullName;
    private readonly StringWriter problems = new();
    private readonly Log log;

    public LogTests() => log = new Log { WriteToConsole = false, ProblemOutput = problems };

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string[] ProblemLines => problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("a-folder")]
    [InlineData("name-too-long")]
    public void AFileThatCannotBeMadeIsToldOnceAndTheLogGoesOn(string where)
    {
        // Three ways to fail at opening: a path below a regular file, a path that is already a
        // folder, and a file name of 304 characters, where common file systems stop at 255.
        var path = where switch
        {
            "under-a-file" => Path.Combine(WriteFile("plain"), "viewer.log"),
            "a-folder" => Directory.CreateDirectory(Path.Combine(folder, "logs")).FullName,
            _ => Path.Combine(folder, new string('x', 300) + ".log"),
        };

        Assert.False(log.AttachFile(path));
        log.Info("still here");
        log.Info("and here");

        var line = Assert.Single(ProblemLines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains("goes on without it", line, StringComparison.Ordinal);
        Assert.True(log.Contains("and here"));
    }

    [Fact]
    public void AFullDiskDuringTheRunEndsTheFileNotTheLog()
    {
        // On Linux this device opens normally but refuses writes as a full disk would, so
        // attaching succeeds and the failure comes later.
        Assert.True(log.AttachFile("/dev/full"));

        log.Info("first");
        log.Warning("second");
        log.Error("third");
        // Closed before the count, so a complaint made on closing is counted too. The class's
        // Dispose closes the log again, so a second Dispose must do no harm.
        log.Dispose();

        var line = Assert.Single(ProblemLines);
        Assert.Contains("/dev/full cannot be written any more", line, StringComparison.Ordinal);
        Assert.True(log.Contains("third"));
    }

    [Fact]
    public void AWritableFileGetsEveryLine()
    {
        // The folder "deeper" does not exist yet, so attaching has to create it.
        var path = Path.Combine(folder, "deeper", "viewer.log");

        Assert.True(log.AttachFile(path));
        log.Info("one");
        log.Error("two");
        log.Dispose();

        Assert.Equal(["[info] one", "[error] two"], File.ReadAllLines(path));
        Assert.Empty(ProblemLines);
    }

    private string WriteFile(string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "");
        return path;
    }
}
