namespace Quorvel.Import.Fbx;

/// <summary>
/// A blend-shape channel's shapes as morph targets: the channel's percentage reaches each shape fully at that shape's
/// full weight ("FullWeights", ascending; the last is the full shape, earlier ones its in-betweens) and moves
/// straight from one to the next, from the mesh's own shape at 0 %.
/// </summary>
/// <param name="FirstTarget">The morph target of the first shape; the others follow it in order.</param>
/// <param name="FullWeights">Per shape, in percent, ascending.</param>
internal sealed record FbxShapeChannel(int FirstTarget, double[] FullWeights)
{
    /// <summary>Each shape's target weight at <paramref name="percent"/>, held between 0 and the full shape.</summary>
    public float[] Weights(double percent)
    {
        var weights = new float[FullWeights.Length];
        var p = Math.Clamp(percent, 0, FullWeights[^1]);
        var upper = Array.FindIndex(FullWeights, full => full >= p);
        var below = upper == 0 ? 0 : FullWeights[upper - 1];
        var share = FullWeights[upper] > below ? (p - below) / (FullWeights[upper] - below) : 1;
        weights[upper] = (float)share;
        if (upper > 0)
        {
            weights[upper - 1] = (float)(1 - share);
        }

        return weights;
    }

    /// <summary>
    /// The shapes' full weights as the file gives them, or spread evenly up to 100 when it gives none that fit (one a
    /// shape, ascending).
    /// </summary>
    public static double[] FullWeightsOf(FbxNode channel, int shapes)
    {
        var written = channel.ChildDoubles("FullWeights");
        var ascending = written.Length == shapes && written.Zip(written.Skip(1)).All(pair => pair.First < pair.Second) && written[0] > 0;
        return ascending ? written : [.. Enumerable.Range(1, shapes).Select(i => 100.0 * i / shapes)];
    }
}
