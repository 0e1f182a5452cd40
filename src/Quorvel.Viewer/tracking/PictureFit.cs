using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// How a camera picture of any size sits in the 640 × 480 head-position space: scaled to fit, aspect kept and
/// centred, so a 16:9 picture leaves bands above and below instead of being stretched. The detector, the
/// trackers, the filter and the rotation all work in that space.
/// </summary>
public sealed record PictureFit(OpenCvSharp.Size Fitted, Point Offset)
{
    public const int SpaceWidth = 640;
    public const int SpaceHeight = 480;

    public static OpenCvSharp.Size Space => new(SpaceWidth, SpaceHeight);

    /// <summary>Where the picture lies in the head-position space.</summary>
    public Rect2d Area => new(Offset.X, Offset.Y, Fitted.Width, Fitted.Height);

    public static PictureFit Of(int width, int height)
    {
        var scale = Math.Min((double)SpaceWidth / width, (double)SpaceHeight / height);
        var fitted = new OpenCvSharp.Size(
            Math.Clamp((int)Math.Round(width * scale), 1, SpaceWidth),
            Math.Clamp((int)Math.Round(height * scale), 1, SpaceHeight));
        return new PictureFit(fitted, new Point((SpaceWidth - fitted.Width) / 2, (SpaceHeight - fitted.Height) / 2));
    }

    /// <summary>
    /// A box lies wholly in the picture, with a pixel to spare: the network's boxes of a face cut by the edge reach
    /// to it or beyond, and a tracker started on one would follow the cut half.
    /// </summary>
    public bool HoldsWhole(Rect2d box) =>
        box.Width > 0 && box.Height > 0
        && box.X >= Offset.X + 1 && box.Y >= Offset.Y + 1
        && box.X + box.Width <= Offset.X + Fitted.Width - 1 && box.Y + box.Height <= Offset.Y + Fitted.Height - 1;

    /// <summary>Scales an RGBA picture to its fitted size in place, shrinking by area so it does not shimmer.</summary>
    public void Scale(Mat picture)
    {
        if (picture.Cols != Fitted.Width || picture.Rows != Fitted.Height)
        {
            var shrinking = picture.Cols > Fitted.Width;
            Cv2.Resize(picture, picture, Fitted, 0, 0, shrinking ? InterpolationFlags.Area : InterpolationFlags.Linear);
        }
    }

    /// <summary>The fitted RGBA picture as BGR in the middle of a black head-position-space picture.</summary>
    public Mat Place(Mat fittedRgba)
    {
        var canvas = new Mat(Space, MatType.CV_8UC3, Scalar.All(0));
        using var middle = new Mat(canvas, new Rect(Offset, Fitted));
        Cv2.CvtColor(fittedRgba, middle, ColorConversionCodes.RGBA2BGR);
        return canvas;
    }
}
