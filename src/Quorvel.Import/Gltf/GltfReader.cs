using Quorvel.Import.Files;
using Quorvel.Import.Gltf.Compression;
using Quorvel.Import.Model;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Reads glTF 2.0 (JSON with external or embedded buffers, and GLB) through SharpGLTF. Images are
/// kept away from the library (see <see cref="GltfImageDetacher"/>) and fetched only for decoding;
/// they and external buffers are found through our own file lookup so misplaced files are still found.
/// </summary>
internal static class GltfReader
{
    // The load's progress at the end of each stage, shares of what a typical file's stages take: reading the
    // document and its buffers, checking it, converting meshes, then materials with their images; the scene and
    // its animations follow.
    private const float DocumentRead = 0.4f;
    private const float Checked = 0.5f;
    private const float MeshesConverted = 0.7f;
    private const float MaterialsConverted = 0.85f;

    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        GltfSupportCheck.CheckBinaryHeader(path);
        var locator = ExternalFileLocator.ForModel(path, options);
        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        var decompression = new GltfDecompression(path, locator, options);
        var (root, images, mends) = LoadRoot(path, locator, decompression, progress, cancellationToken);
        if (mends.Count > 0)
        {
            model.Warnings.Add("The glTF file has faults that were passed over: " + string.Join("; ", mends) + ".");
        }

        progress.Report(Checked);
        cancellationToken.ThrowIfCancellationRequested();

        VertexLimit.Check(CountVertices(root), options);
        var meshesOfLogicalMesh = GltfMeshConverter.Convert(root, model, cancellationToken);
        progress.Report(MeshesConverted);
        GltfMaterialConverter.Convert(root, model, images.Origins, locator, cancellationToken);
        progress.Report(MaterialsConverted);
        var nodeOfLogicalNode = GltfSceneConverter.Convert(root, model, meshesOfLogicalMesh);
        GltfAnimationConverter.Convert(root, model, nodeOfLogicalNode);

        // A scene of nodes without meshes is a well-formed file with nothing to draw, not a broken one:
        // it is handed on so the viewer can say so.
        return model;
    }

    /// <summary>
    /// The file's scene, read as written; when that fails, read once more with the faults <see cref="GltfJsonRepair"/>
    /// mends, so that a wrongly typed detail does not cost the whole model. The first failure is the one reported.
    /// </summary>
    private static (ModelRoot Root, GltfImageDetacher Images, IReadOnlyList<string> Mends) LoadRoot(string path, ExternalFileLocator locator, GltfDecompression decompression, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var images = new GltfImageDetacher();
        try
        {
            return (Parse(path, locator, decompression, json => images.Detach(decompression.Apply(GltfSupportCheck.Check(json))), progress, cancellationToken), images, []);
        }
        catch (Exception error) when (IsLibraryFault(error))
        {
            var repair = new GltfJsonRepair();
            var mendedImages = new GltfImageDetacher();
            try
            {
                var root = Parse(path, locator, decompression, json => mendedImages.Detach(decompression.Apply(Mended(repair, json))), progress, cancellationToken);
                return (root, mendedImages, repair.Mends);
            }
            catch (Exception again) when (IsLibraryFault(again))
            {
                // Mended or not, the file stays unreadable; what was wrong with it as written is the better report.
            }

            throw Unreadable(error);
        }
    }

    private static string Mended(GltfJsonRepair repair, string json)
    {
        var mended = repair.Repair(json);

        // Nothing mended means the same failure again: the second read stops here instead of parsing everything twice.
        return repair.Mends.Count > 0 ? mended : throw new InvalidDataException("nothing to mend");
    }

    private static ModelRoot Parse(string path, ExternalFileLocator locator, GltfDecompression decompression, JsonFilterCallback preprocess, ProgressTracker progress, CancellationToken cancellationToken)
    {
        // The library's validation reads every element through its accessors and takes longer than the whole
        // conversion; the conversion checks what it relies on (attribute lengths, index range, buffer bounds).
        // The main file is read as a stream, so that a GLB's binary chunk is read once, straight into its buffer.
        var context = ReadContext
            .Create(asset => decompression.Decoded.Find(asset) is { } decoded ? decoded : ReadAsset(asset, locator))
            .WithSettingsFrom(new ReadSettings { Validation = ValidationMode.Skip, JsonPreprocessor = preprocess });
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        SkipByteOrderMark(stream);
        var root = context.ReadSchema2(stream);
        cancellationToken.ThrowIfCancellationRequested();
        progress.Report(DocumentRead);
        return root;
    }

    /// <summary>
    /// Editors on some systems save JSON with a UTF-8 byte-order mark, which the library takes for the start of a
    /// malformed document; the mark says nothing about the model, so reading starts after it.
    /// </summary>
    private static void SkipByteOrderMark(Stream stream)
    {
        Span<byte> start = stackalloc byte[3];
        var read = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        if (read < 3 || start[0] != 0xEF || start[1] != 0xBB || start[2] != 0xBF)
        {
            stream.Position = 0;
        }
    }

    private static bool IsLibraryFault(Exception error) => error is not (ModelImportException or OperationCanceledException or OutOfMemoryException);

    private static ModelImportException Unreadable(Exception error)
    {
        // The library's own exceptions say what is wrong with the file; anything else is a runtime fault's wording.
        var reason = error is ModelException { InnerException: null } or System.Text.Json.JsonException ? ": " + WithoutLibraryHint(error.Message) : ".";
        return new ModelImportException(ImportFailureKind.Corrupt, "The glTF file could not be read; it may be corrupt, truncated or of an unsupported kind" + reason, error);
    }

    /// <summary>
    /// The library ends its messages with a hint, glued on without a space, to check the file with a validator:
    /// it names no cause, so the reason stops before it.
    /// </summary>
    private static string WithoutLibraryHint(string message)
    {
        var hint = message.IndexOf("Model generated by", StringComparison.Ordinal);
        return (hint > 0 ? message[..hint] : message).TrimEnd();
    }

    private static ArraySegment<byte> ReadAsset(string asset, ExternalFileLocator locator)
    {
        var path = locator.FindUri(asset) ?? throw new ModelImportException(ImportFailureKind.Unreadable, $"The glTF file refers to '{asset}', which was not found.");
        try
        {
            return locator.Read(path);
        }
        catch (IOException error)
        {
            throw new ModelImportException(ImportFailureKind.Unreadable, $"The glTF file refers to '{asset}', which could not be read: {error.Message}.", error);
        }
    }

    private static long CountVertices(ModelRoot root) =>
        root.LogicalMeshes.SelectMany(mesh => mesh.Primitives).Sum(primitive => (long)(primitive.GetVertexAccessor("POSITION")?.Count ?? 0));
}
