using System.Numerics;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Turns a cubic Hermite spline into linear keys, sampling each segment a few times: the model only
/// carries step and linear channels, and a handful of samples per segment is visually indistinguishable.
/// </summary>
internal static class CubicSplineResampler
{
    public const int SamplesPerSegment = 4;

    public static (float[] Times, Vector4[] Values) Resample(IReadOnlyList<CubicKey> keys, bool normalize)
    {
        if (keys.Count == 0)
        {
            return ([], []);
        }

        var times = new List<float>();
        var values = new List<Vector4>();
        for (var k = 0; k + 1 < keys.Count; k++)
        {
            var (start, end) = (keys[k], keys[k + 1]);
            var span = end.Time - start.Time;
            for (var s = 0; s < SamplesPerSegment; s++)
            {
                var t = (float)s / SamplesPerSegment;
                times.Add(start.Time + (span * t));
                values.Add(Finish(Hermite(start.Value, start.OutTangent * span, end.Value, end.InTangent * span, t), normalize));
            }
        }

        times.Add(keys[^1].Time);
        values.Add(Finish(keys[^1].Value, normalize));
        return ([.. times], [.. values]);
    }

    public static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (((2 * t3) - (3 * t2) + 1) * p0) + ((t3 - (2 * t2) + t) * m0) + (((-2 * t3) + (3 * t2)) * p1) + ((t3 - t2) * m1);
    }

    private static Vector4 Finish(Vector4 value, bool normalize) =>
        normalize && value.LengthSquared() > 0 ? Vector4.Normalize(value) : value;
}
