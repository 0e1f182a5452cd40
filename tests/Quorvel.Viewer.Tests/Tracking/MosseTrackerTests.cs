using OpenCvSharp;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class MosseTrackerTests
{
    /// <summary>The truth's face box of frame 0, as the detector would report it.</summary>
    private static Rect2d StartBox()
    {
        var c = FaceData.Truth[0];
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
            var box = new Rect2d();
            Assert.True(tracker.Update(frames[i], ref box), $"frame {i}");
            worst = Math.Max(worst, FaceData.Distance(FaceData.Centre(box), FaceData.Truth[i]));
        }

        Assert.True(worst <= 5, $"largest error {worst:0.00} px");
    }
}
