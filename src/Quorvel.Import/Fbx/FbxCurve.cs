/*
 * Pairs and sorts the keys of a curve record in From, then answers At by binary search, which
 * relies on Times being ascending and non-empty.
 */
namespace Quorvel.Import.Fbx;

/// <summary>One animated number: key times in the format's ticks and values, read linearly between keys.</summary>
internal sealed class FbxCurve(long[] times, float[] values)
{
    public long[] Times { get; } = times;

    public static FbxCurve? From(FbxNode curve)
    {
        var times = curve.Child("KeyTime")?.Longs() ?? [];
        var values = curve.Child("KeyValueFloat")?.Floats() ?? [];
        // Times or values left without a partner are ignored.
        var count = Math.Min(times.Length, values.Length);
        if (count == 0)
        {
            return null;
        }

        var order = Enumerable.Range(0, count).OrderBy(i => times[i]).ToArray();
        return new FbxCurve([.. order.Select(i => times[i])], [.. order.Select(i => values[i])]);
    }

    public float At(long time)
    {
        var at = Array.BinarySearch(Times, time);
        if (at >= 0)
        {
            return values[at];
        }

        // A miss yields the complement of the next key's index: for keys 10 and 20, time 15 gives
        // -2, so next is 1 and the fraction below 0.5.
        var next = ~at;
        if (next == 0)
        {
            return values[0];
        }

        if (next == Times.Length)
        {
            return values[^1];
        }

        var fraction = (float)((double)(time - Times[next - 1]) / (Times[next] - Times[next - 1]));
        return values[next - 1] + ((values[next] - values[next - 1]) * fraction);
    }
}
