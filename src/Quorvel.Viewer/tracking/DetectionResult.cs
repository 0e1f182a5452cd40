using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// What one camera frame gave on a worker: the candidate boxes (null without a network, or when the frame did not
/// go through it), the boxes that suppression kept (drawn on the preview), the frame as BGR in the head-position
/// space for the trackers, and the preview's RGBA pixels (both null for a frame already shown). A frame that is
/// to go through the network after it is shown carries a copy of its picture for it.
/// </summary>
public sealed record DetectionResult(long CameraFrame, long Arrival, List<Rect2d>? Faces, List<Rect2d> Kept, Mat? Bgr, byte[]? Preview, int Width, int Height)
{
    public Mat? ForDetection { get; init; }
}
