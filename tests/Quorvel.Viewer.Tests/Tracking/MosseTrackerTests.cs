/*
 * Tests MosseTracker on the recorded head sequence and on difficult input: flat pictures, and
 * boxes that are empty or reach outside the picture. Init must succeed on a first frame before
 * Update is called on later ones. MultiTracker is covered where it adds rules of its own, refusing
 * unusable boxes and keeping the last good one.
 */
using OpenCvSharp;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class MosseTrackerTests
{
    /// <summary>The truth's face box of frame 0, as the detector would report it.</summary>
    private static Rect2d StartBox()
    {
        var c = FaceData.Truth[0];
        // Half of 130 by 192 is subtracted from the centre, so the box is centred on the true head
        // position.
        return new Rect2d(c.X - 65, c.Y - 96, 130, 192);
    }

    [Fact]
    public void TheTrackerFollowsTheMovingHeadWithinFivePixelsOnEveryFrame()
    {
        using var tracker = new MosseTracker();
        var frames = FaceData.Frames;
        Assert.True(tracker.Init(frames[0], StartBox()));
        var worst = 0.0;
        for (var i = 1; i < frames.Length; i++)
        {
            // An empty box goes in each time, so the tracker has to carry its position over from
            // its own previous update.
            var box = new Rect2d();
            Assert.True(tracker.Update(frames[i], ref box), $"frame {i}");
            worst = Math.Max(worst, FaceData.Distance(FaceData.Centre(box), FaceData.Truth[i]));
        }

        Assert.True(worst <= 5, $"largest error {worst:0.00} px");
    }

    [Fact]
    public void TheFirstUpdateRoundsTheBoxUpToDftFriendlySizes()
    {
        using var tracker = new MosseTracker();
        var c = FaceData.Truth[0];
        // 185 is 5 * 37 and grows to 192, which is 64 * 3; 128 is already a power of two and
        // stays.
        Assert.True(tracker.Init(FaceData.Frames[0], new Rect2d(c.X - 64, c.Y - 92.5, 128, 185)));
        var box = new Rect2d();
        Assert.True(tracker.Update(FaceData.Frames[1], ref box));
        Assert.Equal(128, box.Width);
        Assert.Equal(192, box.Height);
    }

    [Fact]
    public void OnAFlatPictureTheUpdateFailsAndTheBoxStaysFinite()
    {
        using var flat = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(90));
        using var tracker = new MosseTracker();
        Assert.True(tracker.Init(flat, new Rect2d(200, 150, 120, 160)));
        // Recognisable values show that a failed update leaves the caller's box untouched.
        var box = new Rect2d(1, 2, 3, 4);
        Assert.False(tracker.Update(flat, ref box));
        Assert.Equal(new Rect2d(1, 2, 3, 4), box);
    }

    /// <summary>
    /// In order: no height, no width, right of the picture, left of it (its right edge is at -30),
    /// and below it.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 50)]
    [InlineData(100, 100, 50, 0)]
    [InlineData(700, 100, 50, 50)]
    [InlineData(-80, 100, 50, 50)]
    [InlineData(100, 500, 50, 50)]
    public void AnEmptyOrWhollyOutsideBoxStartsNoTracker(double x, double y, double w, double h)
    {
        using var trackers = new MultiTracker();
        Assert.False(trackers.Add(FaceData.Frames[0], new Rect2d(x, y, w, h)));
        Assert.Equal(0, trackers.Count);
    }

    [Fact]
    public void ABoxPartlyOutsideThePictureStartsAndUpdatesWithoutNaN()
    {
        using var tracker = new MosseTracker();
        Assert.True(tracker.Init(FaceData.Frames[0], new Rect2d(-40, -60, 130, 192)));
        var box = new Rect2d();
        // The return value is ignored because the test only requires finite coordinates, whether
        // or not the face is followed.
        tracker.Update(FaceData.Frames[1], ref box);
        Assert.False(double.IsNaN(box.X) || double.IsNaN(box.Y));
    }

    [Fact]
    public void TheMultiTrackerKeepsTheBoxOfATrackerWhoseUpdateFailed()
    {
        using var flat = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(90));
        using var trackers = new MultiTracker();
        Assert.True(trackers.Add(FaceData.Frames[0], StartBox()));
        // The flat picture gives the tracker nothing to match, so the stored box must remain the
        // one it was added with.
        Assert.False(trackers.Update(flat));
        Assert.Equal(StartBox(), trackers.Objects[0]);
    }
}
