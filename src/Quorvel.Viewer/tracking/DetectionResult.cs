using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// What one camera frame gave on the worker: the candidate boxes (null without a network), the frame as BGR for
/// the trackers (null without a network), and the boxes that suppression kept (drawn on the preview), and the preview's RGBA pixels.
/// </summary>
public sealed record DetectionResult(long CameraFrame, List<Rect2d>? Faces, List<Rect2d> Kept, Mat? Bgr, byte[] Preview, int Width, int Height);
