using Quorvel.Import.Model;

namespace Quorvel.Import.Textures;

/// <summary>
/// Collects which image each material uses in each of its slots, decodes every distinct image once (in parallel) and
/// then sets the materials' texture indices; materials whose image failed keep -1.
/// </summary>
/// <typeparam name="TKey">What identifies an image in the source format (a path, an image object).</typeparam>
internal sealed class TextureAssignments<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, int> sourceOfKey = [];
    private readonly List<TextureSource> sources = [];
    private readonly List<(int Material, TextureSlot Slot, int Source)> uses = [];

    public void Assign(int materialIndex, TKey image, Func<TKey, TextureSource> createSource, TextureSlot slot = TextureSlot.BaseColor)
    {
        if (!sourceOfKey.TryGetValue(image, out var source))
        {
            source = sources.Count;
            sourceOfKey.Add(image, source);
            sources.Add(createSource(image));
        }

        this.uses.Add((materialIndex, slot, source));
    }

    public void DecodeInto(ImportedModel model, CancellationToken cancellationToken)
    {
        var textureOfSource = TextureBatch.DecodeInto(model, sources, cancellationToken);
        foreach (var (material, slot, source) in this.uses)
        {
            model.Materials[material].SetTexture(slot, textureOfSource[source]);
        }
    }
}
