using System.Text.Json.Nodes;
using Quorvel.Import.Files;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>
/// Turns a compressed glTF into a plain one before the library parses it: the JSON is rewritten to name plain buffers,
/// whose decoded bytes <see cref="Decoded"/> then serves. A file that names no compression passes through untouched.
/// </summary>
internal sealed class GltfDecompression(string path, ExternalFileLocator locator, ImportOptions options)
{
    public GltfDecodedBuffers Decoded { get; } = new();

    public string Apply(string json)
    {
        if (!json.Contains(MeshoptDecompressor.Extension, StringComparison.Ordinal) || JsonNode.Parse(json) is not JsonObject root
            || !GltfExtensionList.Names(root, MeshoptDecompressor.Extension))
        {
            return json;
        }

        try
        {
            MeshoptDecompressor.Decompress(root, new GltfSourceBuffers(path, locator), Decoded, options);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new ModelImportException(
                ImportFailureKind.UnsupportedFormat,
                "Meshopt-compressed glTF needs the system library libmeshoptimizer (Debian package libmeshoptimizer2d), which is not installed.",
                error);
        }

        return root.ToJsonString();
    }
}
