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
        var meshopt = json.Contains(MeshoptDecompressor.Extension, StringComparison.Ordinal);
        var draco = json.Contains(DracoDecompressor.Extension, StringComparison.Ordinal);
        if (!(meshopt || draco) || JsonNode.Parse(json) is not JsonObject root)
        {
            return json;
        }

        var sources = new GltfSourceBuffers(path, locator);
        if (meshopt && GltfExtensionList.Names(root, MeshoptDecompressor.Extension))
        {
            WithLibrary("Meshopt-compressed glTF needs the system library libmeshoptimizer (Debian package libmeshoptimizer2d), which is not installed.", () => MeshoptDecompressor.Decompress(root, sources, Decoded, options));
        }

        if (draco && GltfExtensionList.Names(root, DracoDecompressor.Extension))
        {
            WithLibrary("Draco-compressed glTF needs the system library libdraco (Debian package libdraco7), which is not installed.", () => DracoDecompressor.Decompress(root, sources, Decoded, options));
        }

        return root.ToJsonString();
    }

    private static void WithLibrary(string missing, Action decompress)
    {
        try
        {
            decompress();
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new ModelImportException(ImportFailureKind.UnsupportedFormat, missing, error);
        }
    }
}
