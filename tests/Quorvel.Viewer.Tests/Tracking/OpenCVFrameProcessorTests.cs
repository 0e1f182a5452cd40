/*
 * Drives the frame processor through a ChainFixture that joins detector, processor and rotation
 * controller. Publish hands over a camera picture with its candidate boxes, Step runs rendered
 * frames, and the assertions then read the processor's lists and counters, the detector's mode and
 * the last position the rotation received. A tracker started in one step joins the set in a later
 * one, so many tests step once to see the start and again to see the switch from detection to
 * tracking. Settings such as the tracker limit are changed before the step they should affect.
 */
using System.Numerics;
using OpenCvSharp;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class OpenCVFrameProcessorTests
{
    /// <summary>
    /// An index past the recorded frames gives an empty box instead of throwing.
    /// </summary>
    private static Rect2d FaceAt(int frame) => FaceData.Frames.Length > frame ? BoxAround(FaceData.Truth[frame]) : default;

    /// <summary>
    /// Half of 130 by 192 is 65 by 96, so the box's centre is exactly the given point. That lets
    /// tests compare a handed-on position with the truth without tolerance.
    /// </summary>
    private static Rect2d BoxAround(Point2d c) => new(c.X - 65, c.Y - 96, 130, 192);

    [Fact]
    public void TheFirstCandidateReplacesTheZeroEntrySchedulesOneTrackerAndReachesTheFilter()
    {
        using var chain = new ChainFixture();
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Step();
        // One entry, not two: the first candidate overwrites the zero entry already in the list
        // rather than being appended behind it.
        Assert.Single(chain.Processor.objectPositions);
        var c = FaceData.Truth[0];
        Assert.Equal(new Vector2((float)c.X, (float)c.Y), chain.Processor.objectPositions[0].v);
        Assert.Equal(1, chain.Processor.trackersStarted);
        Assert.Equal(new Vector2((float)c.X, (float)c.Y), chain.Rotation.lastPosition);

        // Nothing new is published here. The second step lets the scheduled start finish, and with
        // it the detector leaves detection mode.
        chain.Step();
        Assert.False(chain.Detector.useFaceDetection);
        Assert.Equal(1, chain.Processor.TrackerCount);
    }

    /// <summary>
    /// The box is 130 by 192. At 640 by 480, x 520 ends at 650 and y 300 ends at 492, both past the
    /// edge, and x 0 shows that touching the left edge is already refused. At 1280 by 720 y 40
    /// fails where 80 passes, so the limits follow the picture's fit.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 255, 134, true)]
    [InlineData(640, 480, -40, 134, false)]
    [InlineData(640, 480, 0, 134, false)]
    [InlineData(640, 480, 520, 134, false)]
    [InlineData(640, 480, 255, 300, false)]
    [InlineData(1280, 720, 255, 80, true)]
    [InlineData(1280, 720, 255, 40, false)]
    public void OnlyABoxWhollyInsideThePictureStartsATracker(int cameraWidth, int cameraHeight, double x, double y, bool starts)
    {
        using var chain = new ChainFixture();
        chain.Detector.fit = PictureFit.Of(cameraWidth, cameraHeight);
        chain.Publish(FaceData.Frames[0], new Rect2d(x, y, 130, 192));
        chain.Step();
        Assert.Equal(starts ? 1 : 0, chain.Processor.trackersStarted);
        chain.Step();
        // A refused box leaves detection on, so a later candidate can still start a tracker.
        Assert.Equal(!starts, chain.Detector.useFaceDetection);
    }

    [Fact]
    public void OfThreeCandidatesOnlyTheFirstTwoGetTrackers()
    {
        using var chain = new ChainFixture();
        // The third box ends at 480 by 380, inside a 640 by 480 picture, so it is the tracker
        // limit that turns it away and not its place.
        chain.Publish(FaceData.Frames[0], FaceAt(0), new Rect2d(10, 10, 80, 80), new Rect2d(400, 300, 80, 80));
        chain.Step();
        Assert.Equal(2, chain.Processor.trackersStarted);
        chain.Step();
        Assert.Equal(2, chain.Processor.TrackerCount);
    }

    [Fact]
    public void InDetectionModeTheListOnlyGrows()
    {
        using var chain = new ChainFixture();
        // With a limit of zero no tracker starts, which keeps the processor in detection mode for
        // both pictures.
        chain.Processor.maximumObjectTracked = 0;
        chain.Publish(FaceData.Frames[0], new Rect2d(0, 0, 10, 10), new Rect2d(100, 100, 20, 20));
        chain.Step();
        chain.Publish(FaceData.Frames[0], new Rect2d(50, 50, 10, 10));
        chain.Step();
        // The second picture brings one box, centred at 55, 55, which overwrites entry 0. Entry 1
        // keeps 110, 110 from the first picture (100 plus half of 20), as a shorter result does
        // not shorten the list.
        Assert.Equal(2, chain.Processor.objectPositions.Count);
        Assert.Equal(new Vector2(55, 55), chain.Processor.objectPositions[0].v);
        Assert.Equal(new Vector2(110, 110), chain.Processor.objectPositions[1].v);
    }

    [Fact]
    public void InTrackingModeAFrameWithoutCandidatesHandsOnThePreviousList()
    {
        using var chain = new ChainFixture();
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Step(2);
        chain.Publish(FaceData.Frames[5], FaceAt(5));
        chain.Step();
        var tracked = chain.Processor.objects[0];
        var position = chain.Rotation.lastPosition;
        // The picture itself is new, so a tracker updated on it could move the object. Unchanged
        // values show that the missing candidates hold the update back.
        chain.Publish(FaceData.Frames[10]);
        chain.Step(3);
        Assert.Equal(tracked, chain.Processor.objects[0]);
        Assert.Equal(position, chain.Rotation.lastPosition);
    }

    [Fact]
    public void SkippingZeroProcessesNothing()
    {
        using var chain = new ChainFixture();
        // Zero means that no frame is taken, not that none is skipped.
        chain.Processor.skippingTrackingFrame = 0;
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Step(5);
        Assert.Equal(0, chain.Processor.trackersStarted);
        Assert.Equal(Vector2.Zero, chain.Rotation.lastPosition);
    }

    [Fact]
    public void SkippingThreeProcessesEveryThirdCameraFrame()
    {
        using var chain = new ChainFixture();
        chain.Processor.skippingTrackingFrame = 3;
        chain.Processor.maximumObjectTracked = 0;
        // Two pictures over four rendered steps leave the filter untouched, and the third picture
        // reaches it in its first step. The count therefore runs on camera pictures; counting
        // steps would have let something through during the second picture.
        for (var i = 0; i < 2; i++)
        {
            chain.Publish(FaceData.Frames[i], FaceAt(i));
            chain.Step(2);
        }

        Assert.Equal(Vector2.Zero, chain.Rotation.lastPosition);
        chain.Publish(FaceData.Frames[2], FaceAt(2));
        chain.Step();
        Assert.Equal(new Vector2((float)FaceData.Truth[2].X, (float)FaceData.Truth[2].Y), chain.Rotation.lastPosition);
    }

    [Fact]
    public void RenderedFramesWithoutANewCameraPictureDoNoTrackingWork()
    {
        using var chain = new ChainFixture();
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Step(2);
        chain.Publish(FaceData.Frames[3], FaceAt(3));
        chain.Step();
        var tracked = chain.Processor.objects[0];
        var handedOn = chain.Processor.frameCount;
        // Five steps on the same picture must leave both the hand-on count and the tracked box
        // alone. The new picture afterwards shows that the tracker was still able to move, so the
        // equality above means something.
        chain.Step(5);
        Assert.Equal(handedOn, chain.Processor.frameCount);
        Assert.Equal(tracked, chain.Processor.objects[0]);
        chain.Publish(FaceData.Frames[6], FaceAt(6));
        chain.Step();
        Assert.NotEqual(tracked, chain.Processor.objects[0]);
    }

    [Fact]
    public void WithADelayOfTwoSecondsTrackingStartsAboutTwoSecondsAfterTheFirstDetection()
    {
        using var chain = new ChainFixture();
        chain.Processor.minimumDelayForCalibrateFaceDetection = 2;
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        // At 1/60 second a step, 110 steps are 1.83 seconds and the 15 after them reach 2.08, one
        // on each side of the delay.
        chain.Step(110);
        Assert.True(chain.Detector.useFaceDetection);
        chain.Step(15);
        Assert.False(chain.Detector.useFaceDetection);
    }

    [Fact]
    public void ARoutinePendingAtTheReturnToDetectionStillAddsItsTrackerToTheNewSet()
    {
        using var chain = new ChainFixture();
        chain.Processor.minimumDelayForCalibrateFaceDetection = 0.5f;
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Step();
        Assert.Equal(1, chain.Processor.trackersStarted);
        // The half-second delay is still running here. The return to detection resets the count of
        // started trackers but does not cancel the waiting routine.
        chain.Processor.SetUseFaceDetection();
        Assert.Equal(0, chain.Processor.trackersStarted);
        // Published without candidates, so no new tracker can be scheduled and the one found after
        // 40 steps must come from the earlier routine.
        chain.Publish(FaceData.Frames[0]);
        chain.Step(40);
        Assert.False(chain.Detector.useFaceDetection);
        Assert.Equal(1, chain.Processor.TrackerCount);
    }

    [Fact]
    public void ReturningToDetectionDiscardsTheTrackersButKeepsTheList()
    {
        using var chain = new ChainFixture();
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Step(2);
        var before = chain.Processor.trackers;
        chain.Processor.SetUseFaceDetection();
        // The set is replaced by a new, empty one, while the position list survives so that its
        // readers keep a value.
        Assert.NotSame(before, chain.Processor.trackers);
        Assert.Equal(0, chain.Processor.trackers!.Count);
        Assert.True(chain.Detector.useFaceDetection);
        Assert.Single(chain.Processor.objectPositions);

        // A second call while already in detection mode must not swap the set again.
        var kept = chain.Processor.trackers;
        chain.Processor.SetUseFaceDetection();
        Assert.Same(kept, chain.Processor.trackers);
    }

    [Fact]
    public void WithoutAPictureNoTrackerStartsAndTrackingHandsTheListOn()
    {
        using var chain = new ChainFixture();
        chain.Publish(null, FaceAt(0));
        chain.Step(3);
        Assert.True(chain.Detector.useFaceDetection);
        Assert.Equal(0, chain.Processor.TrackerCount);

        chain.Processor.maximumObjectTracked = 1;
        chain.Publish(FaceData.Frames[0], FaceAt(0));
        chain.Processor.SetUseFaceDetection();
        chain.Step(2);
        Assert.False(chain.Detector.useFaceDetection);
        // Copied to a list of its own, because comparing the live list with itself later would
        // prove nothing.
        var positions = chain.Processor.objectPositions.Select(f => f.v).ToList();
        // A candidate without a picture gives the tracker nothing to work on: the old positions
        // are handed on and the tracker stays in the set.
        chain.Publish(null, FaceAt(3));
        chain.Step(2);
        Assert.Equal(positions, chain.Processor.objectPositions.Select(f => f.v).ToList());
        Assert.Equal(1, chain.Processor.trackers!.Count);
    }

    [Fact]
    public void ABoxWhollyOutsideThePictureStartsNoTrackerAndChangesNoMode()
    {
        using var chain = new ChainFixture();
        chain.Publish(FaceData.Frames[0], new Rect2d(900, 900, 50, 50));
        // Three steps leave time for a scheduled tracker to appear, so the zero below is not
        // merely a start still pending.
        chain.Step(3);
        Assert.True(chain.Detector.useFaceDetection);
        Assert.Equal(0, chain.Processor.TrackerCount);
    }
}
