namespace Quorvel.Import.Fbx;

/// <summary>The command line and exit codes shared by the import worker and its client.</summary>
internal static class WorkerProtocol
{
    public const string OutputOption = "--output";
    public const string LookupOption = "--lookup";
    public const string MaxVerticesOption = "--max-vertices";

    /// <summary>The import failed cleanly; standard error holds the message for the user.</summary>
    public const int ImportFailedExitCode = 2;

    /// <summary>The command line was wrong.</summary>
    public const int UsageExitCode = 64;

    public const string WorkerAssemblyName = "Quorvel.ImportWorker";
    public const string WorkerPathVariable = "QUORVEL_IMPORT_WORKER";
}
