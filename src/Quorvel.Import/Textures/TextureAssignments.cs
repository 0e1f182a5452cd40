namespace Quorvel.Import;

/// <summary>
/// Collects which image each material uses, decodes every distinct image once (in parallel) and
/// then sets the materials' texture indices; materials whose image failed keep -1.
/// </summary>
/// <typeparam name="TKey">What identifies an image in the source format (a path, an image object).</typeparam>
internal sealed class TextureAssignments<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, int> _sourceOfKey = [];
    private readonly List<TextureSource> _sources = [];
    private readonly List<(int Material, int Source)> _uses = [];

    public void Assign(int materialIndex, TKey image, Func<TKey, TextureSource> createSource)
    {
        if (!_sourceOfKey.TryGetValue(image, out var source))
        {
            source = _sources.Count;
            _sourceOfKey.Add(image, source);
            _sources.Add(createSource(image));
        }

        _uses.Add((materialIndex, source));
    }

    public void DecodeInto(ImportedModel model, CancellationToken cancellationToken)
    {
        var textureOfSource = TextureBatch.DecodeInto(model, _sources, cancellationToken);
        foreach (var (material, source) in _uses)
        {
            model.Materials[material].BaseColorTexture = textureOfSource[source];
        }
    }
}
