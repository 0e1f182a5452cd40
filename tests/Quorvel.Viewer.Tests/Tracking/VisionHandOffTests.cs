using System.Diagnostics;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

/// <summary>The detector with its work on the worker thread, results taken on the main thread.</summary>
public class VisionHandOffTests
{
    /// <summary>
    /// The worker is put in place before the first step, and the camera holds until the network is
    /// loaded, so the few frames are not used up while loading.
    /// </summary>
    private static DetectorFixture Threaded(int frames)
    {
        var fixture = new DetectorFixture(FaceData.Frames.Take(frames).ToArray(), loop: false);
        fixture.Detector.worker = VisionWorker.Threaded(fixture.World.MainThread, fixture.Log);
        fixture.Camera.Holding = true;
        StepUntil(fixture, () => fixture.Detector.net is not null);
        fixture.Camera.Holding = false;
        return fixture;
    }

    /// <summary>Steps until <paramref name="done"/> holds, giving the worker time; fails after ten seconds.</summary>
    private static void StepUntil(DetectorFixture fixture, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the worker's results never came");
            Thread.Sleep(5);
            fixture.Step();
        }
    }

    /// <summary>Keeps the worker busy until the returned gate is opened, so frames pile up as behind a slow forward pass.</summary>
    private static ManualResetEventSlim Block(DetectorFixture fixture)
    {
        var gate = new ManualResetEventSlim();
        fixture.Detector.worker!.Run(() => gate.Wait(TimeSpan.FromSeconds(30)));
        return gate;
    }

    /// <summary>Steps until every job queued so far has run on the worker and handed its result over.</summary>
    private static void Drain(DetectorFixture fixture)
    {
        var drained = false;
        fixture.Detector.worker!.Run(() => 0, _ => drained = true);
        StepUntil(fixture, () => drained);
    }

    [Fact]
    public void WhileTheWorkerIsBusyOnlyTheNewestFrameWaitsAndItIsTheOnePublishedLast()
    {
        using var fixture = Threaded(40);
        using (var gate = Block(fixture))
        {
            // All 40 frames arrive while the worker is held: the first is in flight, each later one replaces the waiting one.
            fixture.Step(60);
            Assert.Equal(40, fixture.Camera.Delivered);
            Assert.Equal(-1, fixture.Detector.publishedFrame);
            gate.Set();
            StepUntil(fixture, () => fixture.Detector.publishedFrame == 39);
        }

        Assert.Equal(2, fixture.Detector.DetectionsPublished);
        Assert.Single(fixture.Detector.faces!);
    }

    [Fact]
    public void AResultReachingASwitchedOffSystemIsDropped()
    {
        using var fixture = Threaded(3);
        using (var gate = Block(fixture))
        {
            fixture.Step();
            fixture.Detector.GameObject.SetActive(false);
            gate.Set();

            // The frame's result reaches the main thread after the switch-off; it must not be published.
            Drain(fixture);
        }

        Assert.Null(fixture.Detector.faces);
        Assert.Equal(-1, fixture.Detector.publishedFrame);
        Assert.Equal(1, fixture.Camera.Pauses);
    }
}
