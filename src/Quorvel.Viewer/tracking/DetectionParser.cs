using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Reads candidate boxes out of a detection network's outputs: single-shot detectors give rows of (image, class,
/// confidence, left, top, right, bottom), region detectors rows of (centre x, centre y, width, height,
/// objectness, class scores…), all as fractions of the frame.
/// </summary>
public static class DetectionParser
{
    public const string SingleShotType = "DetectionOutput";
    public const string RegionType = "Region";

    /// <summary>
    /// The candidates above <paramref name="confThreshold"/>, in the outputs' row order, with their class ids and
    /// confidences; null for an output type this parser does not know.
    /// </summary>
    public static List<Rect2d>? Parse(IReadOnlyList<Mat> outs, string outType, bool imInfo, int width, int height, float confThreshold, List<int> classIds, List<float> confidences)
    {
        var boxes = new List<Rect2d>();
        if (imInfo || outType == SingleShotType)
        {
            if (outs.Count == 1)
            {
                ParseSingleShot(outs[0], width, height, confThreshold, classIds, confidences, boxes);
            }
        }
        else if (outType == RegionType)
        {
            foreach (var output in outs)
            {
                ParseRegion(output, width, height, confThreshold, classIds, confidences, boxes);
            }
        }
        else
        {
            return null;
        }

        return boxes;
    }

    private static void ParseSingleShot(Mat output, int width, int height, float confThreshold, List<int> classIds, List<float> confidences, List<Rect2d> boxes)
    {
        var total = (int)output.Total();
        using var rows = output.Reshape(1, total / 7);
        var count = rows.Rows;
        for (var r = 0; r < count; r++)
        {
            var confidence = rows.At<float>(r, 2);
            if (!(confidence > confThreshold))
            {
                continue;
            }

            var left = rows.At<float>(r, 3) * width;
            var top = rows.At<float>(r, 4) * height;
            var right = rows.At<float>(r, 5) * width;
            var bottom = rows.At<float>(r, 6) * height;
            classIds.Add((int)rows.At<float>(r, 1) - 1);
            confidences.Add(confidence);
            boxes.Add(new Rect2d(left, top, right - left + 1, bottom - top + 1));
        }
    }

    private static void ParseRegion(Mat output, int width, int height, float confThreshold, List<int> classIds, List<float> confidences, List<Rect2d> boxes)
    {
        var (count, columns) = (output.Rows, output.Cols);
        for (var r = 0; r < count; r++)
        {
            var best = 5;
            for (var c = 6; c < columns; c++)
            {
                // Among equal scores the later class wins.
                if (output.At<float>(r, c) >= output.At<float>(r, best))
                {
                    best = c;
                }
            }

            if (best >= columns)
            {
                continue;
            }

            var confidence = output.At<float>(r, best);
            if (!(confidence > confThreshold))
            {
                continue;
            }

            var w = output.At<float>(r, 2) * width;
            var h = output.At<float>(r, 3) * height;
            var left = output.At<float>(r, 0) * width - w * 0.5;
            var top = output.At<float>(r, 1) * height - h * 0.5;
            classIds.Add(best - 5);
            confidences.Add(confidence);
            boxes.Add(new Rect2d(left, top, w, h));
        }
    }
}
