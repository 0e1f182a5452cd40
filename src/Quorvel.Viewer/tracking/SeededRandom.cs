namespace Quorvel.Viewer.Tracking;

/// <summary>
/// The multiply-with-carry generator OpenCV draws its MOSSE start warps from, reproduced so ours come from the
/// same numbers and seed. The wrapper's own generator draws other numbers.
/// </summary>
public sealed class SeededRandom(ulong seed)
{
    private const ulong Multiplier = 4164903690UL;

    // 2^-64: two 32-bit draws make one double in [0, 1).
    private const double Unit = 5.4210108624275221700372640043497e-20;

    private ulong state = seed == 0 ? 0xffffffffUL : seed;

    /// <summary>A value in [<paramref name="low"/>, <paramref name="high"/>).</summary>
    public double Uniform(double low, double high)
    {
        ulong first = Next();
        return ((first << 32) | Next()) * Unit * (high - low) + low;
    }

    private uint Next()
    {
        state = (uint)state * Multiplier + (state >> 32);
        return (uint)state;
    }
}
