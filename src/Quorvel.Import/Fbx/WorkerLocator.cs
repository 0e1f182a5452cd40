/*
 * Decides which worker program to start, from a configured path or a fixed list of names in the
 * application folder, and fails with an Unreadable import error when none exists.
 */
namespace Quorvel.Import.Fbx;

/// <summary>
/// Finds the import worker: the path in QUORVEL_IMPORT_WORKER if set, otherwise the worker built
/// next to the running application.
/// </summary>
internal static class WorkerLocator
{
    public static WorkerCommand Locate() =>
        Locate(Environment.GetEnvironmentVariable(WorkerProtocol.WorkerPathVariable), AppContext.BaseDirectory);

    public static WorkerCommand Locate(string? configuredPath, string applicationFolder)
    {
        // A blank setting counts as unset. A set path that does not exist throws instead of
        // falling back, so a mistyped setting is not hidden by another worker.
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            return File.Exists(configuredPath)
                ? WorkerCommand.ForPath(Path.GetFullPath(configuredPath))
                : throw new ModelImportException(ImportFailureKind.Unreadable, $"The FBX importer set in {WorkerProtocol.WorkerPathVariable} ('{configuredPath}') does not exist.");
        }

        // The order is the preference: when both the .dll and the .exe exist, the .dll wins and
        // runs through the dotnet host.
        string[] candidates = [$"{WorkerProtocol.WorkerAssemblyName}.dll", WorkerProtocol.WorkerAssemblyName, $"{WorkerProtocol.WorkerAssemblyName}.exe"];
        foreach (var candidate in candidates)
        {
            var path = Path.Combine(applicationFolder, candidate);
            if (File.Exists(path))
            {
                return WorkerCommand.ForPath(path);
            }
        }

        throw new ModelImportException(
            ImportFailureKind.Unreadable,
            $"The FBX importer ({WorkerProtocol.WorkerAssemblyName}) was not found next to the application; set {WorkerProtocol.WorkerPathVariable} to its path.");
    }
}
