using Quorvel.Import.Files;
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
    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var locator = ExternalFileLocator.ForModel(path, options);
        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        var images = new GltfImageDetacher();
        var root = LoadRoot(path, locator, images, progress, cancellationToken);
        progress.Report(0.5f);
        cancellationToken.ThrowIfCancellationRequested();

        VertexLimit.Check(CountVertices(root), options);
        var meshesOfLogicalMesh = GltfMeshConverter.Convert(root, model, cancellationToken);
        progress.Report(0.7f);
        GltfMaterialConverter.Convert(root, model, images.Origins, locator, cancellationToken);
        progress.Report(0.85f);
        var nodeOfLogicalNode = GltfSceneConverter.Convert(root, model, meshesOfLogicalMesh);
        GltfAnimationConverter.Convert(root, model, nodeOfLogicalNode);

        // A scene of nodes without meshes is a well-formed file with nothing to draw, not a broken one:
        // it is handed on so the viewer can say so.
        return model;
    }

    private static ModelRoot LoadRoot(string path, ExternalFileLocator locator, GltfImageDetacher images, ProgressTracker progress, CancellationToken cancellationToken)
    {
        // The library's validation reads every element through its accessors and takes longer than the whole
        // conversion; the conversion checks what it relies on (attribute lengths, index range, buffer bounds).
        // The main file is read as a stream, so that a GLB's binary chunk is read once, straight into its buffer.
        var context = ReadContext
            .Create(asset => ReadAsset(asset, locator))
            .WithSettingsFrom(new ReadSettings { Validation = ValidationMode.Skip, JsonPreprocessor = json => images.Detach(GltfSupportCheck.Check(json)) });
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            var root = context.ReadSchema2(stream);
            cancellationToken.ThrowIfCancellationRequested();
            progress.Report(0.4f);
            return root;
        }
        catch (Exception error) when (error is not (ModelImportException or OperationCanceledException or OutOfMemoryException))
        {
            // The library's own exceptions say what is wrong with the file; anything else is a runtime fault's wording.
            var reason = error is ModelException { InnerException: null } or System.Text.Json.JsonException ? ": " + error.Message : ".";
            throw new ModelImportException(ImportFailureKind.Corrupt, "The glTF file could not be read; it may be corrupt, truncated or of an unsupported kind" + reason, error);
        }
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
