using Quorvel.Import;
using Quorvel.Import.Model;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The import library as the viewer calls it: every import goes through here, and a failure the library reports
/// leaves as the app's own <see cref="LoadFailure"/>, with the library's message and its exception as the cause.
/// Nothing past this class names the library's failure types. Stateless, so usable from several workers at once.
/// </summary>
public sealed class ViewerImporter
{
    private readonly ModelImporter importer = new();

    /// <summary>Runs on a worker thread.</summary>
    public ImportedModel Load(string path, ImportOptions? options = null, IProgress<float>? progress = null, CancellationToken token = default) =>
        Mapped(() => importer.Load(path, options, progress, token));

    /// <summary>Runs on a worker thread; the caller owns <paramref name="extractFolder"/>.</summary>
    public ImportedModel LoadArchive(string zipPath, string extractFolder, ImportOptions? options = null, IProgress<float>? progress = null, CancellationToken token = default) =>
        Mapped(() => importer.LoadArchive(zipPath, extractFolder, options, progress, token));

    /// <summary>The app's kind for the library's.</summary>
    public static LoadFailureKind KindOf(ImportFailureKind kind) => kind switch
    {
        ImportFailureKind.Limit => LoadFailureKind.Limit,
        ImportFailureKind.Unreadable => LoadFailureKind.Unreadable,
        ImportFailureKind.Corrupt => LoadFailureKind.Corrupt,
        ImportFailureKind.UnsupportedFormat => LoadFailureKind.UnsupportedFormat,
        ImportFailureKind.NoGeometry => LoadFailureKind.NoGeometry,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "An import failure kind the viewer does not know"),
    };

    private static ImportedModel Mapped(Func<ImportedModel> import)
    {
        try
        {
            return import();
        }
        catch (ModelImportException failure)
        {
            throw new LoadFailure(KindOf(failure.Kind), failure.Message, failure);
        }
    }
}
