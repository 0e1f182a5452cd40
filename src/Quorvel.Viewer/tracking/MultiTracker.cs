using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// A set of MOSSE trackers updated together on one frame. A tracker whose update fails keeps its last box, so the
/// list of boxes always has one entry per tracker.
/// </summary>
public sealed class MultiTracker : IDisposable
{
    private readonly List<MosseTracker> trackers = [];
    private readonly List<Rect2d> boxes = [];

    public int Count => trackers.Count;

    public IReadOnlyList<Rect2d> Objects => boxes;

    /// <summary>Starts a tracker on <paramref name="box"/>; false (nothing added) for a box it cannot start on.</summary>
    public bool Add(Mat image, Rect2d box)
    {
        var tracker = new MosseTracker();
        if (!tracker.Init(image, box))
        {
            tracker.Dispose();
            return false;
        }

        trackers.Add(tracker);
        boxes.Add(box);
        return true;
    }

    /// <summary>Advances every tracker; true only when all of them found their box again.</summary>
    public bool Update(Mat image)
    {
        var all = true;
        for (var i = 0; i < trackers.Count; i++)
        {
            var box = boxes[i];
            all &= trackers[i].Update(image, ref box);
            boxes[i] = box;
        }

        return all;
    }

    public void Dispose()
    {
        foreach (var tracker in trackers)
        {
            tracker.Dispose();
        }

        trackers.Clear();
        boxes.Clear();
    }
}
