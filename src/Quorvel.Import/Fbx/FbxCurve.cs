namespace Quorvel.Import.Fbx;

/// <summary>
/// One animated number: key times in the format's ticks and values, each key's segment read as the key says:
/// held (constant), straight (linear) or along a cubic through the key's right slope and the next key's left slope
/// (slopes in value per second). A tangent's weight is how far along the segment its handle reaches, a third unless the
/// key marks it weighted; at a third each the cubic is the Hermite one through the slopes.
/// </summary>
internal sealed class FbxCurve
{
    /// <summary>The format's time unit: ticks per second.</summary>
    public const double TicksPerSecond = 46_186_158_000;

    /// <summary>Extra samples inside each cubic segment, so the clip's straight pieces follow the curve.</summary>
    private const int CubicSamples = 8;

    private const int ConstantFlag = 0x2;
    private const int CubicFlag = 0x8;

    /// <summary>"Constant next": the segment holds the next key's value instead of this one's.</summary>
    private const int ConstantNextFlag = 0x100;

    private const int WeightedRightFlag = 0x1000000;
    private const int WeightedNextLeftFlag = 0x2000000;

    /// <summary>A tangent's weight when the key does not set one.</summary>
    private const float DefaultWeight = 1f / 3;

    /// <summary>Halvings of the segment that find where a weighted cubic reaches a time, far below a tick.</summary>
    private const int WeightedSearchSteps = 40;

    private readonly float[] values;
    private readonly int[] flags;
    private readonly float[] rightSlopes;
    private readonly float[] nextLeftSlopes;
    private readonly float[] rightWeights;
    private readonly float[] nextLeftWeights;

    private FbxCurve(long[] times, float[] values, KeyAttributes attributes)
    {
        Times = times;
        this.values = values;
        (flags, rightSlopes, nextLeftSlopes, rightWeights, nextLeftWeights) = attributes;
    }

    public long[] Times { get; }

    /// <summary>The times at which a clip must sample this curve: its keys, the last tick of each held segment and points inside cubic ones.</summary>
    public IEnumerable<long> SampleTimes()
    {
        for (var k = 0; k < Times.Length; k++)
        {
            yield return Times[k];
            if (k + 1 == Times.Length)
            {
                continue;
            }

            var span = Times[k + 1] - Times[k];
            if ((flags[k] & ConstantFlag) != 0 && span > 1)
            {
                yield return Times[k + 1] - 1;
            }
            else if ((flags[k] & CubicFlag) != 0)
            {
                for (var i = 1; i < CubicSamples; i++)
                {
                    yield return Times[k] + (span * i / CubicSamples);
                }
            }
        }
    }

    public static FbxCurve? From(FbxNode curve)
    {
        var times = curve.Child("KeyTime")?.Longs() ?? [];
        var values = curve.Child("KeyValueFloat")?.Floats() ?? [];
        var count = Math.Min(times.Length, values.Length);
        if (count == 0)
        {
            return null;
        }

        var order = Enumerable.Range(0, count).OrderBy(i => times[i]).ToArray();
        var attributes = ReadKeyAttributes(curve, count).InOrder(order);
        return new FbxCurve([.. order.Select(i => times[i])], [.. order.Select(i => values[i])], attributes);
    }

    public float At(long time)
    {
        var at = Array.BinarySearch(Times, time);
        if (at >= 0)
        {
            return values[at];
        }

        var next = ~at;
        if (next == 0)
        {
            return values[0];
        }

        if (next == Times.Length)
        {
            return values[^1];
        }

        var key = next - 1;
        if ((flags[key] & ConstantFlag) != 0)
        {
            return (flags[key] & ConstantNextFlag) != 0 ? values[next] : values[key];
        }

        var span = Times[next] - Times[key];
        var s = (float)((double)(time - Times[key]) / span);
        if ((flags[key] & CubicFlag) == 0)
        {
            return values[key] + ((values[next] - values[key]) * s);
        }

        // The slopes are per second, the segment lasts this many seconds.
        var seconds = (float)(span / TicksPerSecond);
        var (rightWeight, leftWeight) = (rightWeights[key], nextLeftWeights[key]);
        if (Math.Abs(rightWeight - DefaultWeight) < 1e-4f && Math.Abs(leftWeight - DefaultWeight) < 1e-4f)
        {
            var (s2, s3) = (s * s, s * s * s);
            return (((2 * s3) - (3 * s2) + 1) * values[key]) + ((s3 - (2 * s2) + s) * rightSlopes[key] * seconds)
                + (((-2 * s3) + (3 * s2)) * values[next]) + ((s3 - s2) * nextLeftSlopes[key] * seconds);
        }

        // Weighted handles move in time too: the cubic's own parameter where it reaches the time is searched for.
        var (rightHandle, leftHandle) = (values[key] + (rightSlopes[key] * rightWeight * seconds), values[next] - (nextLeftSlopes[key] * leftWeight * seconds));
        var (low, high) = (0f, 1f);
        for (var step = 0; step < WeightedSearchSteps; step++)
        {
            var middle = (low + high) / 2;
            (low, high) = Bezier(0, rightWeight, 1 - leftWeight, 1, middle) < s ? (middle, high) : (low, middle);
        }

        return Bezier(values[key], rightHandle, leftHandle, values[next], (low + high) / 2);
    }

    private static float Bezier(float start, float startHandle, float endHandle, float end, float t)
    {
        var u = 1 - t;
        return (u * u * u * start) + (3 * u * u * t * startHandle) + (3 * u * t * t * endHandle) + (t * t * t * end);
    }

    /// <summary>
    /// Each key's flags, slopes and tangent weights. Attributes are shared: "KeyAttrRefCount" says how many keys in a
    /// row use each entry of "KeyAttrFlags" and of "KeyAttrDataFloat" (four numbers each: right slope, next left slope,
    /// the two weights in ten-thousandths packed into one number's bits, right one low, and velocity). Without them every
    /// key is linear.
    /// </summary>
    private static KeyAttributes ReadKeyAttributes(FbxNode curve, int count)
    {
        var attributes = new KeyAttributes(new int[count], new float[count], new float[count], new float[count], new float[count]);
        Array.Fill(attributes.RightWeights, DefaultWeight);
        Array.Fill(attributes.NextLeftWeights, DefaultWeight);
        var attributeFlags = curve.Child("KeyAttrFlags")?.Ints() ?? [];
        var data = curve.Child("KeyAttrDataFloat")?.FloatBits() ?? [];
        var references = curve.Child("KeyAttrRefCount")?.Ints() ?? [];
        var key = 0;
        for (var attribute = 0; attribute < attributeFlags.Length && key < count; attribute++)
        {
            // A file without reference counts gives one attribute to all keys.
            var uses = attribute < references.Length ? Math.Max(references[attribute], 0) : count - key;
            var flags = attributeFlags[attribute];
            var weights = (4 * attribute) + 2 < data.Length ? data[(4 * attribute) + 2] : 0;
            for (var i = 0; i < uses && key < count; i++, key++)
            {
                attributes.Flags[key] = flags;
                attributes.RightSlopes[key] = Slope(data, (4 * attribute) + 0);
                attributes.NextLeftSlopes[key] = Slope(data, (4 * attribute) + 1);
                attributes.RightWeights[key] = (flags & WeightedRightFlag) != 0 ? Weight(weights & 0xFFFF) : DefaultWeight;
                attributes.NextLeftWeights[key] = (flags & WeightedNextLeftFlag) != 0 ? Weight((weights >> 16) & 0xFFFF) : DefaultWeight;
            }
        }

        return attributes;
    }

    private static float Slope(int[] data, int index) =>
        index < data.Length && BitConverter.Int32BitsToSingle(data[index]) is var slope && float.IsFinite(slope) ? slope : 0;

    /// <summary>A weight in ten-thousandths (9999 is the whole segment), kept inside the segment.</summary>
    private static float Weight(int tenThousandths) => Math.Clamp(tenThousandths / 9999f, 0, 1);

    private sealed record KeyAttributes(int[] Flags, float[] RightSlopes, float[] NextLeftSlopes, float[] RightWeights, float[] NextLeftWeights)
    {
        public KeyAttributes InOrder(int[] order) => new(
            [.. order.Select(i => Flags[i])], [.. order.Select(i => RightSlopes[i])], [.. order.Select(i => NextLeftSlopes[i])],
            [.. order.Select(i => RightWeights[i])], [.. order.Select(i => NextLeftWeights[i])]);
    }
}
