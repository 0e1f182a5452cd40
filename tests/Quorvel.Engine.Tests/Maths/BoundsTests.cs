/*
 * Compares Bounds.Of over an array with a plain pass that folds in one point at a time, for sizes
 * on both sides of Bounds.ParallelFrom. The random points are seeded by the count, so a failing
 * case repeats.
 */
using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Tests.Maths;

public sealed class BoundsTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(Bounds.ParallelFrom - 1)]
    [InlineData(Bounds.ParallelFrom * 3 + 7)]
    public void AnArraysBoundsAreThoseOfOnePassOverItsPoints(int count)
    {
        // Scattered points, the extremes in different slices, with negative zeros among them.
        var random = new Random(count);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new Vector3(random.NextSingle() * 10 - 5, i % 3 == 0 ? -0f : random.NextSingle(), -random.NextSingle() * i);
        }

        // The other points keep x within 5 of zero and y from 0 to 1, so missing either planted
        // point changes the result.
        points[count / 2] = new Vector3(-50, 60, 0);
        points[^1] = new Vector3(70, -80, 1);

        var whole = Bounds.Of(points);

        var (min, max) = (points[0], points[0]);
        foreach (var p in points)
        {
            (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
        }

        Assert.Equal(Bounds.FromMinMax(min, max), whole);
        Assert.Equal(-50, whole.Min.X, 3);
        Assert.Equal(60, whole.Max.Y, 3);
    }
}
