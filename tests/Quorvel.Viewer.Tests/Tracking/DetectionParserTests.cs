/*
 * Builds small hand-made network outputs and checks the boxes, class ids and confidences that
 * DetectionParser reads from them. SingleShot and Region lay out the two supported tensor shapes,
 * and Parse runs the parser with a 640 by 480 picture and a threshold of 0.5, gathering its
 * returned boxes and the two lists it fills. The last test is separate: it looks up a layer's type
 * in a textual graph description.
 */
using OpenCvSharp;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class DetectionParserTests
{
    private const int W = 640;
    private const int H = 480;

    /// <summary>
    /// Each row must hold seven values, because the reshape to 1 x 1 x rows x 7 needs exactly that
    /// many. The clone gives the result its own memory, since the reshaped header still points at
    /// the wrapped array.
    /// </summary>
    private static Mat SingleShot(params float[][] rows)
    {
        var values = rows.SelectMany(r => r).ToArray();
        using var flat = Mat.FromPixelData(1, values.Length, MatType.CV_32F, values);
        return flat.Reshape(1, [1, 1, rows.Length, 7]).Clone();
    }

    private static Mat Region(params float[][] rows)
    {
        using var flat = Mat.FromPixelData(rows.Length, rows[0].Length, MatType.CV_32F, rows.SelectMany(r => r).ToArray());
        return flat.Clone();
    }

    private static (List<Rect2d>? Boxes, List<int> Ids, List<float> Confidences) Parse(string type, bool imInfo, params Mat[] outs)
    {
        var ids = new List<int>();
        var confidences = new List<float>();
        var boxes = DetectionParser.Parse(outs, type, imInfo, W, H, 0.5f, ids, confidences);
        return (boxes, ids, confidences);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.50001f, 1)]
    [InlineData(0.9f, 1)]
    public void ASingleShotCandidateCountsOnlyAboveTheThreshold(float confidence, int expected)
    {
        using var output = SingleShot([0, 1, confidence, 0.25f, 0.25f, 0.5f, 0.75f]);
        Assert.Equal(expected, Parse(DetectionParser.SingleShotType, false, output).Boxes!.Count);
    }

    [Fact]
    public void SingleShotBoxesAddOnePixelAndClassesCountFromZero()
    {
        // With corners 0.25, 0.25, 0.5, 0.75 the box runs from 160 to 320 and from 120 to 360, so
        // the extra pixel gives 161 by 241. Class numbers 1 and 3 come out as 0 and 2.
        using var output = SingleShot([0, 1, 0.9f, 0.25f, 0.25f, 0.5f, 0.75f], [0, 3, 0.8f, 0, 0, 0.1f, 0.1f]);
        var (boxes, ids, confidences) = Parse(DetectionParser.SingleShotType, false, output);
        Assert.Equal(new Rect2d(160, 120, 161, 241), boxes![0]);
        Assert.Equal([0, 2], ids);
        Assert.Equal([0.9f, 0.8f], confidences);
    }

    [Fact]
    public void AnImInfoInputReadsAsSingleShotWhateverTheType()
    {
        using var output = SingleShot([0, 1, 0.9f, 0.25f, 0.25f, 0.5f, 0.75f]);
        Assert.Single(Parse(DetectionParser.RegionType, true, output).Boxes!);
    }

    [Fact]
    public void TwoSingleShotOutputsParseNothing()
    {
        using var a = SingleShot([0, 1, 0.9f, 0.25f, 0.25f, 0.5f, 0.75f]);
        using var b = SingleShot([0, 1, 0.9f, 0.25f, 0.25f, 0.5f, 0.75f]);
        Assert.Empty(Parse(DetectionParser.SingleShotType, false, a, b).Boxes!);
    }

    [Fact]
    public void RegionRowsAreCentresAndEqualTopScoresGoToTheLaterClass()
    {
        // Class scores start at the sixth value. The first row ties at 0.7, so class 1 wins; the
        // second row peaks at 0.4 and is dropped. Centre (320, 240) with size 160 by 240 puts the
        // corner at (240, 120).
        using var first = Region([0.5f, 0.5f, 0.25f, 0.5f, 1, 0.7f, 0.7f, 0.1f], [0.1f, 0.1f, 0.1f, 0.1f, 1, 0.2f, 0.3f, 0.4f]);
        using var second = Region([0.25f, 0.75f, 0.5f, 0.25f, 1, 0.1f, 0.2f, 0.95f]);
        var (boxes, ids, confidences) = Parse(DetectionParser.RegionType, false, first, second);
        Assert.Equal(2, boxes!.Count);
        Assert.Equal(new Rect2d(240, 120, 160, 240), boxes[0]);
        Assert.Equal(new Rect2d(0, 300, 320, 120), boxes[1]);
        Assert.Equal([1, 2], ids);
        Assert.Equal([0.7f, 0.95f], confidences);
    }

    [Fact]
    public void AnUnknownOutputTypeGivesNoList()
    {
        using var output = SingleShot([0, 1, 0.9f, 0.25f, 0.25f, 0.5f, 0.75f]);
        Assert.Null(Parse("Softmax", false, output).Boxes);
    }

    [Theory]
    [InlineData("\"detection_out\" [label=\"detection_out\\nDetectionOutput\\noutput: 1 x 1 x 200 x 7\\l\"]", "detection_out", "DetectionOutput")]
    [InlineData("\"cluster_1\" [label=\"{conv\\nConvolution\\n | yolo\\nRegion\\noutput\"]", "yolo", "Region")]
    [InlineData("\"a\" [label=\"a\\nReLU\\n\"]", "missing", "")]
    public void LayerTypesAreReadFromTheGraphDescription(string graph, string layer, string type) =>
        Assert.Equal(type, NetworkLayers.TypeIn(graph, layer));
}
