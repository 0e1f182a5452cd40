using System.Runtime.ExceptionServices;
using Quorvel.Import.Archive;
using Quorvel.Import.Consistency;
using Quorvel.Import.Fbx;
using Quorvel.Import.Files;
using Quorvel.Import.Geometry;
using Quorvel.Import.Gltf;
using Quorvel.Import.Model;
using Quorvel.Import.Ply;
using Quorvel.Import.Stl;
using Quorvel.Import.ThreeMf;
using Quorvel.Import.Wavefront;

namespace Quorvel.Import;

/// <summary>
/// Loads model files into <see cref="ImportedModel"/>. Stateless, so one instance may be used
/// from several background threads at once. Every failure is a <see cref="ModelImportException"/>;
/// cancellation surfaces as <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class ModelImporter
{
    private static readonly string NoModelInArchive = $"The archive holds no model (no {FileFormats.Enumerate(FileFormats.ArchiveModelExtensions, "or")} file).";

    /// <summary>
    /// Loads a model, telling its format by content where possible (so misnamed files load) and by
    /// extension otherwise. Progress rises from 0 to 1 in real steps and never goes back.
    /// </summary>
    public ImportedModel Load(string path, ImportOptions? options = null, IProgress<float>? progress = null, CancellationToken cancellationToken = default)
    {
        var tracker = new ProgressTracker(progress);
        tracker.Report(0);
        var model = Guarded(() => LoadFile(path, options ?? ImportOptions.Default, tracker, cancellationToken));
        tracker.Report(1);
        return model;
    }

    /// <summary>
    /// Unpacks a ZIP archive into <paramref name="extractFolder"/> (a fresh folder the caller owns and
    /// later deletes), finds its one model file and loads it. Files the model refers to are looked up
    /// in the model's folder, then in every folder of the archive, then in the options' folders.
    /// </summary>
    public ImportedModel LoadArchive(string zipPath, string extractFolder, ImportOptions? options = null, IProgress<float>? progress = null, CancellationToken cancellationToken = default)
    {
        options ??= ImportOptions.Default;
        var tracker = new ProgressTracker(progress);
        tracker.Report(0);
        var model = Guarded(() =>
        {
            var extracted = SafeZipExtractor.Extract(zipPath, extractFolder, options, fraction => tracker.Report(0, 0.3f, fraction), cancellationToken);
            var modelPath = ArchiveModelFinder.Find(extracted)
                ?? throw new ModelImportException(ImportFailureKind.UnsupportedFormat, NoModelInArchive);
            // The archive's model sees only the archive: a hostile entry must not reach the user's files.
            var archiveOptions = options with { ExternalFileFolders = [], ArchiveFolder = extractFolder };
            return LoadFile(modelPath, archiveOptions, new ProgressTracker(new ScaledProgress(tracker, 0.3f, 1)), cancellationToken);
        });
        tracker.Report(1);
        return model;
    }

    private static ImportedModel LoadFile(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            throw new ModelImportException(ImportFailureKind.Unreadable, $"The file '{path}' does not exist.");
        }

        if (file.Length == 0)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The file is empty.");
        }

        var name = Path.GetFileNameWithoutExtension(path);
        var format = FormatDetector.Detect(path);
        var model = format switch
        {
            ModelFormat.Obj => ObjReader.Read(path, options, progress, cancellationToken),
            ModelFormat.BinaryStl => BinaryStlReader.Read(FileBytes.Read(path, progress, 0, 0.5f, cancellationToken), name, options, progress, cancellationToken),
            ModelFormat.AsciiStl => AsciiStlReader.Read(FileBytes.Read(path, progress, 0, 0.5f, cancellationToken), name, options, progress, cancellationToken),
            ModelFormat.Gltf or ModelFormat.Glb => GltfReader.Read(path, options, progress, cancellationToken),
            ModelFormat.Fbx => FbxImport.Read(path, options, progress, cancellationToken),
            ModelFormat.Ply => PlyReader.Read(path, options, progress, cancellationToken),
            ModelFormat.ThreeMf => ThreeMfReader.Read(path, options, progress, cancellationToken),
            _ => throw new ModelImportException(ImportFailureKind.UnsupportedFormat, $"The format of '{Path.GetFileName(path)}' is not recognised."),
        };
        ModelConsistency.Enforce(model);

        // glTF says which materials are double-sided; the other formats do not.
        if (format is not (ModelFormat.Gltf or ModelFormat.Glb))
        {
            FlatMeshSides.ShowBoth(model);
        }

        return model;
    }

    private static Exception? FirstMeaningful(AggregateException error) =>
        error.Flatten().InnerExceptions.FirstOrDefault(inner => inner is ModelImportException)
        ?? error.Flatten().InnerExceptions.FirstOrDefault(inner => inner is OperationCanceledException);

    /// <summary>Turns anything a parser or library throws into the one exception callers handle.</summary>
    private static ImportedModel Guarded(Func<ImportedModel> load)
    {
        try
        {
            return load();
        }
        catch (Exception error) when (error is ModelImportException or OperationCanceledException)
        {
            throw;
        }
        catch (AggregateException error) when (FirstMeaningful(error) is { } inner)
        {
            // Parallel stages wrap what they throw; the user should see the reader's own message.
            ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
        catch (OutOfMemoryException error)
        {
            throw new ModelImportException(ImportFailureKind.Limit, "There is not enough memory to load this model.", error);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ModelImportException(ImportFailureKind.Unreadable, $"The file could not be read: {error.Message}", error);
        }
        catch (Exception error)
        {
            // The runtime's words ("Specified argument was out of the range…") tell the user nothing; they stay in
            // the inner exception, which the log shows.
            throw new ModelImportException(ImportFailureKind.Corrupt, "The file is corrupt or truncated: part of it could not be understood.", error);
        }
    }
}
