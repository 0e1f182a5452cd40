using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Quorvel.Import;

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
        ModelAssembly.RequireGeometry(model);
        return model;
    }

    private static ModelRoot LoadRoot(string path, ExternalFileLocator locator, GltfImageDetacher images, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var mainName = Path.GetFileName(path);
        var context = ReadContext
            .Create(asset => ReadAsset(asset, path, mainName, locator, progress, cancellationToken))
            .WithSettingsFrom(new ReadSettings { Validation = ValidationMode.TryFix, JsonPreprocessor = images.Detach });
        try
        {
            return context.ReadSchema2(mainName);
        }
        catch (Exception error) when (error is not (ModelImportException or OperationCanceledException or OutOfMemoryException))
        {
            throw new ModelImportException($"The glTF file could not be read; it may be corrupt, truncated or of an unsupported kind: {error.Message}", error);
        }
    }

    private static ArraySegment<byte> ReadAsset(string asset, string path, string mainName, ExternalFileLocator locator, ProgressTracker progress, CancellationToken cancellationToken)
    {
        if (asset == mainName)
        {
            return FileBytes.Read(path, progress, 0, 0.4f, cancellationToken);
        }

        return File.ReadAllBytes(locator.FindUri(asset) ?? throw new ModelImportException($"The glTF file refers to '{asset}', which was not found."));
    }

    private static long CountVertices(ModelRoot root) =>
        root.LogicalMeshes.SelectMany(mesh => mesh.Primitives).Sum(primitive => (long)(primitive.GetVertexAccessor("POSITION")?.Count ?? 0));
}
