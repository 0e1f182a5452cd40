/*
 * Checks that every claim yields a separate folder under a shared root, and that claiming also
 * sweeps out folders whose lock file nobody holds. Each test works in its own temporary home, so
 * Claim sees only the folders the test made. Stale folders are built by hand, live ones come from
 * Claim, and one lock is held by a real second process.
 */
using System.Diagnostics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;

namespace Quorvel.Viewer.Tests.Desktop;

/// <summary>Each running viewer's own private folder: locked while it runs, removed at its end or at the next start.</summary>
public sealed class InstanceFolderTests : IDisposable
{
    private readonly TempFolder home = new();
    private readonly Log log = new() { WriteToConsole = false };

    public void Dispose()
    {
        log.Dispose();
        home.Dispose();
    }

    private string Root => Path.Combine(home.Path, InstanceFolder.RootName);

    /// <summary>A folder as a viewer killed mid-load leaves it: its lock file, held by nobody, and a copy.</summary>
    private string StaleFolder(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Root, name)).FullName;
        File.WriteAllText(Path.Combine(folder, InstanceFolder.LockName), "");
        File.WriteAllText(Path.Combine(folder, "Duck.glb"), "copy");
        return folder;
    }

    [Fact]
    public void TwoViewersGetTwoHeldFoldersAndEachRemovesOnlyItsOwn()
    {
        // Not a using declaration, because the test disposes it midway and then looks at what is
        // left of both folders.
        var first = InstanceFolder.Claim(home.Path, log);
        using var second = InstanceFolder.Claim(home.Path, log);

        Assert.NotEqual(first.Path, second.Path);
        Assert.True(InstanceFolder.IsHeld(first.Path));
        Assert.True(InstanceFolder.IsHeld(second.Path));

        first.Dispose();

        Assert.False(Directory.Exists(first.Path));
        Assert.True(Directory.Exists(second.Path));
    }

    [Fact]
    public void AtStartTheFoldersOfViewersNoLongerRunningGoAndARunningOnesStays()
    {
        var stale = StaleFolder("4242-dead");
        using var running = InstanceFolder.Claim(home.Path, log);
        // This folder has no lock file, unlike the one from StaleFolder, which has a lock that
        // nobody holds. Only the second kind may be swept.
        var fresh = Directory.CreateDirectory(Path.Combine(Root, "4343-just-being-made")).FullName;

        using var next = InstanceFolder.Claim(home.Path, log);

        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(running.Path));
        Assert.True(Directory.Exists(fresh), "a folder whose lock is not made yet belongs to a viewer that is starting");
        Assert.True(log.Contains("no longer running: " + stale));
    }

    [Fact]
    public void ALockHeldByAnotherProcessKeepsItsFolderUntilThatProcessIsKilled()
    {
        var folder = StaleFolder("other-process");
        // With --close, flock closes the lock's descriptor in the sleep it starts, so flock alone
        // holds the lock. Killing flock then frees it even though sleep may still be running.
        using var holder = Process.Start("flock", ["--exclusive", "--close", Path.Combine(folder, InstanceFolder.LockName), "sleep", "60"]);
        var clock = Stopwatch.StartNew();
        // The process starts on its own time, so poll until the lock is seen, for ten seconds at
        // most.
        while (!InstanceFolder.IsHeld(folder))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "flock never took the lock");
            Thread.Sleep(20);
        }

        InstanceFolder.Claim(home.Path, log).Dispose();
        Assert.True(Directory.Exists(folder));

        holder.Kill();
        // Kill only requests the end. The lock is sure to be free once the process has exited, and
        // the next Claim depends on that.
        holder.WaitForExit();
        InstanceFolder.Claim(home.Path, log).Dispose();

        Assert.False(Directory.Exists(folder));
        Assert.Empty(Directory.GetDirectories(Root));
    }
}
