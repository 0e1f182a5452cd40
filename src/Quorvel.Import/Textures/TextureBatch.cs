using Quorvel.Import.Files;
using Quorvel.Import.Model;

namespace Quorvel.Import.Textures;

/// <summary>
/// Decodes a model's images in parallel. An image that cannot be read never fails the load:
/// it is left out of the model's textures and reported as a warning.
/// </summary>
internal static class TextureBatch
{
    /// <summary>Adds the decoded images to the model and returns, per source, its texture index or -1.</summary>
    public static int[] DecodeInto(ImportedModel model, IReadOnlyList<TextureSource> sources, CancellationToken cancellationToken)
    {
        var results = new ImportedTexture?[sources.Count];
        var errors = new string?[sources.Count];
        Parallel.For(0, sources.Count, new ParallelOptions { CancellationToken = cancellationToken }, i =>
        {
            try
            {
                results[i] = sources[i].Make();
            }
            catch (Exception error)
            {
                // The image decoder signals bad data with several exception types; any of them means "unusable".
                errors[i] = error.Message;
            }
        });

        var indices = new int[sources.Count];
        for (var i = 0; i < sources.Count; i++)
        {
            if (results[i] is { } texture)
            {
                indices[i] = model.Textures.Count;
                model.Textures.Add(texture);
            }
            else
            {
                indices[i] = -1;
                model.Warnings.Add($"Texture '{sources[i].Name}' could not be loaded: {errors[i]}");
            }
        }

        return indices;
    }

    /// <summary>A source read from disk through the model's file lookup.</summary>
    public static TextureSource FromReference(string reference, ExternalFileLocator locator) =>
        TextureSource.Encoded(reference, () =>
        {
            var path = locator.Find(reference) ?? throw new FileNotFoundException("file not found");
            return locator.Read(path);
        });
}
