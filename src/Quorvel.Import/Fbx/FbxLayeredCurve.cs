namespace Quorvel.Import.Fbx;

/// <summary>
/// One animated number as the layers of a take combine it, first layer first: the first layer gives the value,
/// each later one either replaces it by its weight (override) or adds its own value times its weight (additive;
/// scales multiply by their value to the weight's power instead).
/// </summary>
internal sealed class FbxLayeredCurve
{
    private readonly List<(FbxCurve Curve, bool Additive, float Weight)> layers = [];

    public IEnumerable<FbxCurve> Curves => layers.Select(layer => layer.Curve);

    /// <param name="additive">The layer's blend mode; ignored for the first, which nothing lies under.</param>
    /// <param name="weight">The layer's weight as a fraction.</param>
    public void Add(FbxCurve curve, bool additive, float weight) => layers.Add((curve, additive && layers.Count > 0, weight));

    /// <summary>The combined value; <paramref name="still"/> is the model's own value, which lies under every layer.</summary>
    public float At(long time, float still, bool scale)
    {
        var value = still;
        foreach (var (curve, additive, weight) in layers)
        {
            var own = curve.At(time);
            value = additive
                ? scale ? value * MathF.Pow(MathF.Max(own, 0), weight) : value + (own * weight)
                : value + ((own - value) * weight);
        }

        return value;
    }
}
