using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Quorvel.Import;

/// <summary>
/// Reads glTF 2.0 (JSON with external or embedded buffers, and GLB) through SharpGLTF. External
/// buffers and images are fetched through our own file lookup so misplaced files are still found.
/// </summary>
internal static class GltfReader
{
    /// <summary>
    /// Stands in for an image file that is missing: the library insists on a recognisable image, and the
    /// material step treats these exact bytes as "not found". The PNG signature is what gets it accepted.
    /// </summary>
    public static readonly byte[] MissingImageMarker = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. "missing image"u8];

    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".webp", ".ktx2", ".dds", ".bmp", ".gif", ".tga"];

    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var locator = ExternalFileLocator.ForModel(path, options);
        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        var root = LoadRoot(path, locator, progress, cancellationToken);
        progress.Report(0.5f);
        cancellationToken.ThrowIfCancellationRequested();

        VertexLimit.Check(CountVertices(root), options);
        var meshesOfLogicalMesh = GltfMeshConverter.Convert(root, model, cancellationToken);
        progress.Report(0.7f);
        GltfMaterialConverter.Convert(root, model, cancellationToken);
        progress.Report(0.85f);
        var nodeOfLogicalNode = GltfSceneConverter.Convert(root, model, meshesOfLogicalMesh);
        GltfAnimationConverter.Convert(root, model, nodeOfLogicalNode);
        ModelAssembly.RequireGeometry(model);
        return model;
    }

    private static ModelRoot LoadRoot(string path, ExternalFileLocator locator, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var mainName = Path.GetFileName(path);
        var context = ReadContext
            .Create(asset => ReadAsset(asset, path, mainName, locator, progress, cancellationToken))
            .WithSettingsFrom(new ReadSettings { Validation = ValidationMode.TryFix });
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

        var found = locator.Find(asset) ?? locator.Find(Uri.UnescapeDataString(asset));
        if (found is not null)
        {
            return File.ReadAllBytes(found);
        }

        if (ImageExtensions.Contains(Path.GetExtension(asset).ToLowerInvariant()))
        {
            // A missing image must not fail the load; it is reported when textures are decoded.
            return MissingImageMarker;
        }

        throw new ModelImportException($"The glTF file refers to '{asset}', which was not found.");
    }

    private static long CountVertices(ModelRoot root) =>
        root.LogicalMeshes.SelectMany(mesh => mesh.Primitives).Sum(primitive => (long)(primitive.GetVertexAccessor("POSITION")?.Count ?? 0));
}
