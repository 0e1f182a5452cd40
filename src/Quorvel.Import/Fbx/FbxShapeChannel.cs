namespace Quorvel.Import.Fbx;

/// <summary>
/// A blend-shape channel's shapes as morph targets: the channel's percentage reaches each shape fully at that shape's
/// full weight ("FullWeights", ascending; in-betweens may lie below 0 as well as between 0 and the full shape) and moves
/// straight from one to the next, through the mesh's own shape at 0 %. Past the first or last full weight the nearest
/// piece goes on straight, as a percentage of 200 doubles a lone shape.
/// </summary>
/// <param name="FirstTarget">The morph target of the first shape; the others follow it in order.</param>
/// <param name="FullWeights">Per shape, in percent, ascending, none at 0.</param>
internal sealed record FbxShapeChannel(int FirstTarget, double[] FullWeights)
{
    /// <summary>The percentages at which the mix changes course: the full weights and the mesh's own shape at 0.</summary>
    public double[] Breakpoints { get; } = [.. FullWeights.Append(0).Order()];

    /// <summary>Each shape's target weight at <paramref name="percent"/>.</summary>
    public float[] Weights(double percent)
    {
        var weights = new float[FullWeights.Length];
        var above = Array.FindIndex(Breakpoints, point => point >= percent);
        var piece = above < 0 ? Breakpoints.Length - 1 : Math.Max(above, 1);
        var (from, to) = (Breakpoints[piece - 1], Breakpoints[piece]);
        var share = (percent - from) / (to - from);
        Add(weights, from, 1 - share);
        Add(weights, to, share);
        return weights;
    }

    /// <summary>
    /// The shapes' full weights as the file gives them, or spread evenly up to 100 when it gives none that fit (one a
    /// shape, ascending, none at 0).
    /// </summary>
    public static double[] FullWeightsOf(FbxNode channel, int shapes)
    {
        var written = channel.ChildDoubles("FullWeights");
        var fits = written.Length == shapes && written.Zip(written.Skip(1)).All(pair => pair.First < pair.Second) && !written.Contains(0) && written.All(double.IsFinite);
        return fits ? written : [.. Enumerable.Range(1, shapes).Select(i => 100.0 * i / shapes)];
    }

    /// <summary>Adds <paramref name="amount"/> to the shape full at <paramref name="point"/>; the mesh's own shape (0) has no target.</summary>
    private void Add(float[] weights, double point, double amount)
    {
        var shape = Array.IndexOf(FullWeights, point);
        if (shape >= 0)
        {
            weights[shape] += (float)amount;
        }
    }
}
