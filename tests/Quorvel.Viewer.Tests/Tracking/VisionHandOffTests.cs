/*
 * Runs the detector on a real worker thread and checks which results reach the main thread, and in
 * what order. The worker computes in the background, but its results are taken only while the
 * fixture steps, so the tests control the hand-off by mixing steps and sleeps.
 */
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

    [Fact]
    public void WhileTheWorkerIsBusyOnlyTheNewestFrameWaitsAndItIsTheOnePublishedLast()
    {
        using var fixture = Threaded(40);
        var published = new List<long>();
        // These steps do not sleep, so frames arrive faster than the worker finishes them and some
        // must be skipped.
        for (var i = 0; i < 60; i++)
        {
            fixture.Step();
            if (published.Count == 0 || published[^1] != fixture.Detector.publishedFrame)
            {
                published.Add(fixture.Detector.publishedFrame);
            }
        }

        // Frames count from 0 and do not loop, so 39 is the last of 40 and must be published even
        // though others were dropped.
        StepUntil(fixture, () => fixture.Detector.publishedFrame == 39);
        Assert.True(fixture.Detector.DetectionsPublished < 40, $"{fixture.Detector.DetectionsPublished} of 40 frames published");
        Assert.Equal(published.Order(), published);
        Assert.Single(fixture.Detector.faces!);
    }

    [Fact]
    public void AResultReachingASwitchedOffSystemIsDropped()
    {
        using var fixture = Threaded(3);
        fixture.Step();
        fixture.Detector.GameObject.SetActive(false);
        // The pause gives the worker time to finish while the system is off; the steps after it
        // offer the result a chance to arrive.
        Thread.Sleep(300);
        fixture.Step(3);
        Assert.Null(fixture.Detector.faces);
        Assert.Equal(-1, fixture.Detector.publishedFrame);
        Assert.Equal(1, fixture.Camera.Pauses);
    }
}
