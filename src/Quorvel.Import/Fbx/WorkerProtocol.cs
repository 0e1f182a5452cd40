namespace Quorvel.Import.Fbx;

/// <summary>The command line and exit codes shared by the import worker and its client.</summary>
internal static class WorkerProtocol
{
    public const string OutputOption = "--output";
    public const string LookupOption = "--lookup";
    public const string MaxVerticesOption = "--max-vertices";

    /// <summary>Most resident memory, in MB, the worker may take before it gives up with a limit failure.</summary>
    public const string MaxResidentOption = "--max-resident-mb";

    /// <summary>Well below a gigabyte, with room for the worker's runtime and a large but sound file.</summary>
    public const int DefaultMaxResidentMb = 768;

    /// <summary>The model comes from an archive unpacked into this folder; its references stay inside it.</summary>
    public const string ArchiveOption = "--archive";

    /// <summary>References resolve as if the model lay in this folder.</summary>
    public const string ModelFolderOption = "--model-folder";

    /// <summary>The import failed cleanly; standard error holds the failure's kind on one line, then the message for the user.</summary>
    public const int ImportFailedExitCode = 2;

    /// <summary>The command line was wrong.</summary>
    public const int UsageExitCode = 64;

    public const string WorkerAssemblyName = "Quorvel.ImportWorker";
    public const string WorkerPathVariable = "QUORVEL_IMPORT_WORKER";

    /// <summary>What the worker writes to standard error for a clean failure.</summary>
    public static string FormatFailure(ModelImportException failure) => failure.Kind + "\n" + failure.Message;

    /// <summary>Reads back <see cref="FormatFailure"/>; text without a kind line (an older or confused worker) counts as corrupt input.</summary>
    public static ModelImportException ParseFailure(string errors)
    {
        var lines = errors.Split('\n', 2);
        return lines.Length == 2 && Enum.TryParse<ImportFailureKind>(lines[0].Trim(), out var kind)
            ? new ModelImportException(kind, lines[1].Trim())
            : new ModelImportException(ImportFailureKind.Corrupt, errors);
    }
}
