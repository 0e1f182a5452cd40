using System.Numerics;

namespace Quorvel.Engine.Maths;

/// <summary>An axis-aligned box given by its centre and its full size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Bounds Encapsulate(Bounds other) =>
        FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The axis-aligned box that holds this box after the transform.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var lo = Min;
        var hi = Max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return FromMinMax(min, max);
    }

    /// <summary>From this many points an array's bounds are found on several cores.</summary>
    public const int ParallelFrom = 1 << 18;

    public static Bounds Of(ReadOnlySpan<Vector3> points) => points.IsEmpty ? default : FromMinMax(MinMax(points));

    /// <summary>
    /// The same for an array; a large one is split over the cores. A model's bounds are found on the way to its
    /// first frame, and the precompiled loop took about 30 ms for 3 M vertices.
    /// </summary>
    public static Bounds Of(Vector3[] points)
    {
        if (points.Length < ParallelFrom)
        {
            return Of((ReadOnlySpan<Vector3>)points);
        }

        // Minima and maxima combine exactly in any order, so the result is the one a single pass gives.
        var slices = Math.Min(Environment.ProcessorCount, points.Length / (ParallelFrom / 4));
        var parts = new (Vector3 Min, Vector3 Max)[slices];
        Parallel.For(0, slices, s =>
        {
            var start = (int)((long)points.Length * s / slices);
            var end = (int)((long)points.Length * (s + 1) / slices);
            parts[s] = MinMax(points.AsSpan(start, end - start));
        });
        var (min, max) = parts[0];
        foreach (var part in parts)
        {
            (min, max) = (Vector3.Min(min, part.Min), Vector3.Max(max, part.Max));
        }

        return FromMinMax(min, max);
    }

    private static Bounds FromMinMax((Vector3 Min, Vector3 Max) range) => FromMinMax(range.Min, range.Max);

    private static (Vector3 Min, Vector3 Max) MinMax(ReadOnlySpan<Vector3> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
