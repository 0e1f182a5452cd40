/*
 * Has the viewer load a named pipe and an endless device, then judges the run by its duration, its
 * log and the bytes left in its data folder.
 */
using System.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>A pipe or a device given to open ends in the message dialog at once and nothing is copied from it.</summary>
public class NonRegularFileTests
{
    [DisplayTheory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    public void ANonRegularFileEndsWithAMessageQuicklyAndWritesNothingIntoTheDataFolder(string what)
    {
        using var viewer = new ViewerProcess();
        var path = what;
        if (what == "pipe")
        {
            path = Path.Combine(viewer.Folder, "pipe.stl");
            // Nothing ever writes to this pipe, so an ordinary blocking open for reading would
            // wait forever.
            ProgramRunner.Run("mkfifo", path).Succeeded();
        }

        var clock = Stopwatch.StartNew();
        viewer.Run(3000, "--load", path, "--quit-after-load");

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "The viewer took " + clock.Elapsed.TotalSeconds + " s.");
        Assert.Contains("Dialog Error: Only files can be loaded", viewer.Log);
        // A data folder that was never created counts as 0 bytes; small files in it are tolerated,
        // up to 1 MiB in total.
        var written = Directory.Exists(viewer.DataFolder)
            ? Directory.EnumerateFiles(viewer.DataFolder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length)
            : 0;
        Assert.True(written < 1 << 20, written + " bytes were written into the data folder.");
    }
}
