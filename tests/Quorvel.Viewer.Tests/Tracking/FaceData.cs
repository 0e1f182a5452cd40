using System.Globalization;
using OpenCvSharp;
using Quorvel.Testing;

namespace Quorvel.Viewer.Tests.Tracking;

/// <summary>The shared face pictures, the moving-head sequence with its truth, and the face network, all beside the repository.</summary>
internal static class FaceData
{
    private static readonly Lazy<Mat[]> SequenceFrames = new(() => DecodeAll(Sequence));

    // The forward passes would otherwise take every core while the other test classes run beside them, and
    // starve those that wait for a background thread.
    static FaceData() => Cv2.SetNumThreads(2);

    public static string Faces => Path.Combine(TestData.Root, "faces");

    public static string Dnn => SharedData.Dnn;

    public static string Picture(string name) => Path.Combine(Faces, name);

    public static string Sequence => Picture("sine_left_right.mp4");

    /// <summary>The face centre of each frame of the sequence, in frame order.</summary>
    public static IReadOnlyList<Point2d> Truth { get; } = ReadTruth();

    /// <summary>The sequence decoded once as BGR frames; callers must not change them.</summary>
    public static Mat[] Frames => SequenceFrames.Value;

    public static double Distance(Point2d a, Point2d b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    public static Point2d Centre(Rect2d box) => new(box.X + box.Width / 2, box.Y + box.Height / 2);

    public static Mat[] DecodeAll(string video)
    {
        using var capture = new VideoCapture(video);
        var frames = new List<Mat>();
        while (true)
        {
            var frame = new Mat();
            if (!capture.Read(frame) || frame.Empty())
            {
                frame.Dispose();
                return [.. frames];
            }

            frames.Add(frame);
        }
    }

    private static List<Point2d> ReadTruth() =>
        File.ReadLines(Picture("sine_left_right_gt.csv")).Skip(1)
            .Select(line => line.Split(','))
            .Select(f => new Point2d(double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture)))
            .ToList();
}
