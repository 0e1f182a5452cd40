/*
 * Feeds a LoadShownWatcher frame times by hand around one scripted model load, then checks when it
 * calls the quit callback and which frame time its log line reports.
 */
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests;

public sealed class LoadShownWatcherTests : IDisposable
{
    private readonly LoadingScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheLongestFrameIsTheCostliestDrawnFrameNotTheIdleTimeBetweenFrames()
    {
        var quits = 0;
        var watcher = new LoadShownWatcher(scene.Loader, scene.Harness.Log, () => quits++);
        watcher.FrameEnded(false, TimeSpan.FromMilliseconds(5));

        // This is the largest of the times passed in (5, 42, 8, 3 and 3 ms), so the log line must
        // end with 42.
        watcher.FrameEnded(false, TimeSpan.FromMilliseconds(42));
        watcher.FrameEnded(false, TimeSpan.FromMilliseconds(8));
        var path = scene.SourceFile("tri.stl", [1]);
        scene.Choose(path);
        scene.Fake.ReportLoaded(scene.TriangleModel());

        // The first frame after the load report, passed as true, must not quit yet; the callback
        // runs on the next call.
        watcher.FrameEnded(true, TimeSpan.FromMilliseconds(3));
        Assert.Equal(0, quits);
        watcher.FrameEnded(false, TimeSpan.FromMilliseconds(3));

        Assert.Equal(1, quits);
        var line = Assert.Single(scene.Harness.Log.RecentLines(), l => l.Contains("Loaded model shown after", StringComparison.Ordinal));
        Assert.EndsWith("; longest frame before it 42 ms", line, StringComparison.Ordinal);
    }
}
