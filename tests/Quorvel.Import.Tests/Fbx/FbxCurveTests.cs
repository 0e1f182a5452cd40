using Quorvel.Import.Fbx;

namespace Quorvel.Import.Tests.Fbx;

/// <summary>Keys from 0 to 1 s, value 0 to 10, read between them as each key's flags say.</summary>
public sealed class FbxCurveTests
{
    private const long Second = (long)FbxCurve.TicksPerSecond;

    public static TheoryData<string, int, float, float, float> Segments => new()
    {
        // name, flags of the first key, its right slope and the next key's left slope (per second), value at 0.25 s
        { "linear", 0x4, 0, 0, 2.5f },
        { "no flags", 0, 0, 0, 2.5f },
        { "constant", 0x2, 0, 0, 0 },
        { "constant next", 0x102, 0, 0, 10 },

        // With the straight line's own slopes a cubic is that line; flat slopes ease in and out: 10 × (3s² − 2s³).
        { "cubic, straight slopes", 0x8, 10, 10, 2.5f },
        { "cubic, flat slopes", 0x8, 0, 0, 1.5625f },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void TheSegmentBetweenTwoKeysFollowsTheFirstKeysInterpolation(string name, int flags, float right, float nextLeft, float quarter)
    {
        var curve = Curve([0, Second], [0, 10], [flags, 0x4], [right, nextLeft, 0, 0, 0, 0, 0, 0], [1, 1]);

        Assert.True(Math.Abs(curve.At(Second / 4) - quarter) < 1e-3f, $"{name}: {curve.At(Second / 4)}");
        Assert.Equal(0, curve.At(0));
        Assert.Equal(10, curve.At(Second));
    }

    /// <summary>
    /// Flat tangents, the right one weighted to reach the whole segment and the next left one weighted to nothing: the
    /// cubic's handles both sit at the next key's time, so its time runs as 1 − (1 − t)³ and its value as 10 (3t² − 2t³);
    /// half way along the curve (t = ½) it is at 0.875 s with the value 5.
    /// </summary>
    [Fact]
    public void WeightedTangentsStretchTheCubicAlongTime()
    {
        const int Weighted = 0x8 | 0x1000000 | 0x2000000;
        var weights = BitConverter.Int32BitsToSingle(9999 | (0 << 16));
        var weighted = Curve([0, Second], [0, 10], [Weighted, 0x4], [0, 0, weights, 0, 0, 0, 0, 0], [1, 1]);
        var unweighted = Curve([0, Second], [0, 10], [0x8, 0x4], [0, 0, weights, 0, 0, 0, 0, 0], [1, 1]);

        Assert.Equal(5, weighted.At(Second * 7 / 8), 1e-3f);
        Assert.Equal(10 * ((3 * 0.875f * 0.875f) - (2 * 0.875f * 0.875f * 0.875f)), unweighted.At(Second * 7 / 8), 1e-3f);
    }

    /// <summary>Text files write the key attributes' floats as their bit patterns: 1092616192 is 10.0, 218434821 two thirds-weights.</summary>
    [Fact]
    public void TextFilesKeyAttributesAreReadAsTheFloatsTheirBitsSpell()
    {
        var curve = CurveOf([0, Second], [0, 10], [0x8, 0x4], new double[] { 1092616192, 1092616192, 218434821, 0, 0, 0, 218434821, 0 }, [1, 1]);

        // With the straight line's own slopes the cubic is that line.
        Assert.Equal(2.5f, curve.At(Second / 4), 1e-3f);
    }

    [Fact]
    public void HeldAndCubicSegmentsAreSampledInsideSoTheClipKeepsTheirShape()
    {
        var held = Curve([0, Second], [0, 10], [0x2], [0, 0, 0, 0], [2]);
        var cubic = Curve([0, Second], [0, 10], [0x8], [0, 0, 0, 0], [2]);
        var straight = Curve([0, Second], [0, 10], [0x4], [0, 0, 0, 0], [2]);

        Assert.Equal([0, Second - 1, Second], held.SampleTimes());
        Assert.True(cubic.SampleTimes().Count() > 4);
        Assert.Equal([0, Second], straight.SampleTimes());
    }

    [Theory]
    [InlineData(false, false, 0.5f, 5f)]
    [InlineData(false, true, 0.5f, 6f)]
    [InlineData(true, false, 0.5f, 2.5f)]
    [InlineData(true, true, 0.5f, 2f)]
    public void LaterLayersReplaceOrAddByTheirWeight(bool scale, bool additive, float weight, float expected)
    {
        // The first layer holds 2 (a scale of 1), replacing the model's own 3 whatever its mode; the second holds 8
        // (a scale of 4): replacing by half gives halfway, adding half adds 4, and a half-weighted scale multiplies by √4.
        var layered = new FbxLayeredCurve();
        layered.Add(Curve([0], [scale ? 1 : 2], [0x2], [0, 0, 0, 0], [1]), additive: true, 1);
        layered.Add(Curve([0], [scale ? 4 : 8], [0x2], [0, 0, 0, 0], [1]), additive, weight);

        var value = layered.At(0, still: 3, scale);

        Assert.Equal(expected, value, 1e-4f);
    }

    private static FbxCurve Curve(long[] times, float[] values, int[] flags, float[] data, int[] references) => CurveOf(times, values, flags, data, references);

    /// <summary>The curve as a file gives it; <paramref name="data"/> as a binary file stores it (floats) or a text file (numbers).</summary>
    private static FbxCurve CurveOf(long[] times, float[] values, int[] flags, Array data, int[] references)
    {
        var node = new FbxNode("AnimationCurve");
        foreach (var (name, array) in new (string, object)[] { ("KeyTime", times), ("KeyValueFloat", values), ("KeyAttrFlags", flags), ("KeyAttrDataFloat", data), ("KeyAttrRefCount", references) })
        {
            var child = new FbxNode(name);
            child.Values.Add(array);
            node.Children.Add(child);
        }

        return FbxCurve.From(node)!;
    }
}
