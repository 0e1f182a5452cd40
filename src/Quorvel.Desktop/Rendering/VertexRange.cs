namespace Quorvel.Desktop.Rendering;

/// <summary>The lowest and highest vertex that the valid triangles of a corner list use; empty when none is valid.</summary>
public readonly record struct VertexRange(int Low, int High)
{
    public int Length => Math.Max(0, High - Low + 1);

    public static VertexRange Of(ReadOnlySpan<int> corners, int vertexCount)
    {
        var low = int.MaxValue;
        var high = -1;
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
            {
                low = Math.Min(low, Math.Min(a, Math.Min(b, c)));
                high = Math.Max(high, Math.Max(a, Math.Max(b, c)));
            }
        }

        return high < 0 ? new VertexRange(0, -1) : new VertexRange(low, high);
    }
}
