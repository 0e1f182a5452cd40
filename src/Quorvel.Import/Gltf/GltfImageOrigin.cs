using Quorvel.Import.Files;
using SharpGLTF.Schema2;

namespace Quorvel.Import.Gltf;

/// <summary>Where a glTF image's encoded bytes are: a file or data URI, or a buffer view of the model.</summary>
/// <param name="Reference">The image's URI as written, or null when it has none.</param>
/// <param name="BufferView">The buffer view holding the image, or null when it has none.</param>
internal sealed record GltfImageOrigin(string? Reference, int? BufferView)
{
    private bool IsEmbedded => Reference?.StartsWith("data:", StringComparison.OrdinalIgnoreCase) ?? false;

    /// <summary>The referenced file's name as the user knows it, or null for embedded images.</summary>
    public string? FileName => Reference is null || IsEmbedded ? null : Uri.UnescapeDataString(Reference);

    /// <summary>Fetches the encoded image; throws when it is missing or cannot be extracted.</summary>
    public byte[] Load(ModelRoot root, ExternalFileLocator locator)
    {
        if (Reference is not null)
        {
            return IsEmbedded
                ? DataUri.Decode(Reference, locator)
                : locator.Read(locator.FindUri(Reference) ?? throw new FileNotFoundException("the image file was not found"));
        }

        if (BufferView is { } view)
        {
            return view >= 0 && view < root.LogicalBufferViews.Count
                ? root.LogicalBufferViews[view].Content.ToArray()
                : throw new InvalidDataException($"the image refers to buffer view {view}, which does not exist");
        }

        throw new InvalidDataException("the image has neither a URI nor a buffer view");
    }
}
