/*
 * Checks when the idle controller sends head tracking back to face detection: on the first frame,
 * after ten frames with an unchanged position, and on a direct call. The tests use a ChainFixture
 * with that controller switched on and write the rotation controller's lastPosition themselves to
 * imitate a moving or frozen head. Setting trackersStarted to 2 serves as a marker, since a
 * restart brings it back to 0.
 */
using System.Numerics;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class AlgorithmControllerTests
{
    [Fact]
    public void TheFirstFrameRestartsDetectionAndLeavesTheRequestedState()
    {
        using var chain = new ChainFixture(withIdleRestart: true);
        chain.Processor.trackersStarted = 2;
        chain.Step();
        Assert.Equal(DetectionAlgorithm.ObjectTracking, chain.Algorithm!.algorithm);
        Assert.Equal(0, chain.Processor.trackersStarted);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TheTenthFrameWithTheSamePositionRestartsDetection(int sameFrames, bool restarted)
    {
        using var chain = new ChainFixture(withIdleRestart: true);
        // Uses up the restart of the first frame, which would otherwise clear the marker and spoil
        // the count.
        chain.Step();
        chain.Rotation.lastPosition = new Vector2(100, 100);
        // Lets the controller take in the new position, so the count of equal frames starts from
        // zero: nine more leave it at 9, the tenth restarts detection and clears it.
        chain.Step();
        chain.Processor.trackersStarted = 2;
        chain.Step(sameFrames);
        Assert.Equal(restarted ? 0 : 2, chain.Processor.trackersStarted);
        Assert.Equal(restarted ? 0 : sameFrames, chain.Algorithm!.countToChangeAlgorithm);
    }

    [Fact]
    public void APositionChangingEveryFrameNeverRestarts()
    {
        using var chain = new ChainFixture(withIdleRestart: true);
        chain.Step();
        chain.Processor.trackersStarted = 2;
        for (var i = 0; i < 30; i++)
        {
            // Steps of a thousandth still differ as floats near 100, so the comparison has to be
            // exact. Thirty frames are three times the idle limit.
            chain.Rotation.lastPosition = new Vector2(100 + i * 0.001f, 100);
            chain.Step();
        }

        Assert.Equal(2, chain.Processor.trackersStarted);
    }

    [Fact]
    public void ForcingDetectionInDetectionModeKeepsTheTrackersAndResetsTheCount()
    {
        using var chain = new ChainFixture(withIdleRestart: true);
        chain.Step();
        var trackers = chain.Processor.trackers;
        chain.Processor.trackersStarted = 2;
        chain.Algorithm!.forceFaceDetection();
        Assert.Same(trackers, chain.Processor.trackers);
        Assert.Equal(0, chain.Processor.trackersStarted);
        Assert.Equal(DetectionAlgorithm.ObjectTracking, chain.Algorithm.algorithm);
    }

    [Fact]
    public void AFaceLeavingThePictureFreezesThePositionAndDetectionReturns()
    {
        using var chain = new ChainFixture(withIdleRestart: true);
        // A box of 130 by 192 centred on the true position, hence the offsets of 65 and 96.
        chain.Publish(FaceData.Frames[0], new OpenCvSharp.Rect2d(FaceData.Truth[0].X - 65, FaceData.Truth[0].Y - 96, 130, 192));
        chain.Step(3);
        Assert.False(chain.Detector.useFaceDetection);
        chain.Publish(FaceData.Frames[1]);
        var frames = 0;
        while (!chain.Detector.useFaceDetection && frames < 30)
        {
            chain.Step();
            frames++;
        }

        Assert.True(chain.Detector.useFaceDetection);
        // Ten equal frames trigger the restart; the eleventh allows for one frame in which the
        // position still changes.
        Assert.InRange(frames, 1, 11);
    }
}
