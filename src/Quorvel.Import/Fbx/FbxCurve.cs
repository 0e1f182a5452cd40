namespace Quorvel.Import.Fbx;

/// <summary>
/// One animated number: key times in the format's ticks and values, each key's segment read as the key says:
/// held (constant), straight (linear) or along a Hermite cubic through the key's right slope and the next key's
/// left slope (slopes in value per second; tangent weights are not read).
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

    private readonly float[] values;
    private readonly int[] flags;
    private readonly float[] rightSlopes;
    private readonly float[] nextLeftSlopes;

    private FbxCurve(long[] times, float[] values, int[] flags, float[] rightSlopes, float[] nextLeftSlopes)
    {
        Times = times;
        this.values = values;
        this.flags = flags;
        this.rightSlopes = rightSlopes;
        this.nextLeftSlopes = nextLeftSlopes;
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

        var (flags, right, nextLeft) = KeyAttributes(curve, count);
        var order = Enumerable.Range(0, count).OrderBy(i => times[i]).ToArray();
        return new FbxCurve([.. order.Select(i => times[i])], [.. order.Select(i => values[i])], [.. order.Select(i => flags[i])], [.. order.Select(i => right[i])], [.. order.Select(i => nextLeft[i])]);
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

        // Hermite basis; the slopes are per second, the segment lasts this many seconds.
        var seconds = (float)(span / TicksPerSecond);
        var (s2, s3) = (s * s, s * s * s);
        return (((2 * s3) - (3 * s2) + 1) * values[key]) + ((s3 - (2 * s2) + s) * rightSlopes[key] * seconds)
            + (((-2 * s3) + (3 * s2)) * values[next]) + ((s3 - s2) * nextLeftSlopes[key] * seconds);
    }

    /// <summary>
    /// Each key's flags and slopes. Attributes are shared: "KeyAttrRefCount" says how many keys in a row use each
    /// entry of "KeyAttrFlags" and of "KeyAttrDataFloat" (four numbers each: right slope, next left slope, weights,
    /// velocity). Without them every key is linear.
    /// </summary>
    private static (int[] Flags, float[] Right, float[] NextLeft) KeyAttributes(FbxNode curve, int count)
    {
        var (flags, right, nextLeft) = (new int[count], new float[count], new float[count]);
        var attributeFlags = curve.Child("KeyAttrFlags")?.Ints() ?? [];
        var data = curve.Child("KeyAttrDataFloat")?.Floats() ?? [];
        var references = curve.Child("KeyAttrRefCount")?.Ints() ?? [];
        var key = 0;
        for (var attribute = 0; attribute < attributeFlags.Length && key < count; attribute++)
        {
            // A file without reference counts gives one attribute to all keys.
            var uses = attribute < references.Length ? Math.Max(references[attribute], 0) : count - key;
            for (var i = 0; i < uses && key < count; i++, key++)
            {
                flags[key] = attributeFlags[attribute];
                right[key] = Slope(data, (4 * attribute) + 0);
                nextLeft[key] = Slope(data, (4 * attribute) + 1);
            }
        }

        return (flags, right, nextLeft);
    }

    private static float Slope(float[] data, int index) => index < data.Length && float.IsFinite(data[index]) ? data[index] : 0;
}
