using Quorvel.Import;
using Quorvel.Import.Fbx;
using Quorvel.Import.Serialization;

namespace Quorvel.ImportWorker;

/// <summary>
/// Imports one file with the native importer and writes the model in serialised form, either to the
/// file named by --output or to standard output. Runs as its own process so that a native abort on a
/// malformed file only ends this process.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        WorkerArguments arguments;
        try
        {
            arguments = WorkerArguments.Parse(args);
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine($"usage: {WorkerProtocol.WorkerAssemblyName} <model file> [{WorkerProtocol.OutputOption} <file>] [{WorkerProtocol.MaxVerticesOption} <n>] [{WorkerProtocol.MaxResidentOption} <MB>] [{WorkerProtocol.ArchiveOption} <folder>] [{WorkerProtocol.ModelFolderOption} <folder>] [{WorkerProtocol.LookupOption} <folder>]...");
            return WorkerProtocol.UsageExitCode;
        }

        try
        {
            ResidentLimit.Watch(arguments.MaxResidentMb);
            var model = AssimpImporter.Import(arguments);
            using var output = arguments.OutputPath is null ? Console.OpenStandardOutput() : File.Create(arguments.OutputPath);
            ImportedModelSerializer.Write(model, output);
            return 0;
        }
        catch (Exception error)
        {
            var failure = error as ModelImportException ?? new ModelImportException(ImportFailureKind.Corrupt, $"The file could not be imported: {error.Message}", error);
            Console.Error.WriteLine(WorkerProtocol.FormatFailure(failure));
            return WorkerProtocol.ImportFailedExitCode;
        }
    }
}
