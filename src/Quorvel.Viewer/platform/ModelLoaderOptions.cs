namespace Quorvel.Viewer.Platform;

/// <summary>
/// Settings of one load. Files a model refers to (material libraries, buffers, textures) are always looked up by
/// file name in the loaded model's own folder first; textures keep their own size, since the desktop renderer
/// takes any size.
/// </summary>
public sealed record ModelLoaderOptions
{
    /// <summary>Further folders searched, in order, for the files a model refers to.</summary>
    public IReadOnlyList<string> ExternalFileFolders { get; init; } = [];

    /// <summary>Whether textures get a mipmap chain when the renderer uploads them.</summary>
    public bool GenerateMipmaps { get; init; } = true;

    /// <summary>What applies when a request passes no options.</summary>
    public static ModelLoaderOptions Default { get; } = new();
}
