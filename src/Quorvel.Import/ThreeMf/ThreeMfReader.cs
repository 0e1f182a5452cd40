using Quorvel.Import.Model;

namespace Quorvel.Import.ThreeMf;

/// <summary>
/// Reads 3MF print files: the core mesh objects of the package's model part, the build items that place them (with
/// components), and base materials and colour groups as vertex colours. Several objects load as the parts of one model.
/// </summary>
internal static class ThreeMfReader
{
    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        using var archive = ThreeMfPackage.Open(path, options);
        var parts = new ThreeMfParts(archive, options, cancellationToken);
        var main = ThreeMfPackage.MainPart(archive);
        var document = parts[main];
        progress.Report(0.7f);
        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        if (document.BuildItems.Count == 0)
        {
            throw new ModelImportException(ImportFailureKind.NoGeometry, "The 3MF file places no objects on its build plate.");
        }

        ThreeMfAssembler.Assemble(parts, main, model, options, cancellationToken);
        progress.Report(0.95f);
        return model;
    }
}
