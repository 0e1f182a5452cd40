using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// FBX is read in process by our own reader. A file whose structure it cannot make sense of gets a
/// second try with the native reader in its worker process, where a native crash ends only that
/// process; if that fails too, the user hears our reader's reason.
/// </summary>
internal static class FbxImport
{
    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        if (!FbxVersionCheck.Accepted(path))
        {
            throw FbxVersionCheck.Refusal(path);
        }

        try
        {
            return FbxReader.Read(path, options, progress, cancellationToken);
        }
        catch (Exception error) when (error is not (ModelImportException or OperationCanceledException or OutOfMemoryException))
        {
            try
            {
                return new FbxWorkerClient(WorkerLocator.Locate()).Import(path, options, progress, cancellationToken);
            }
            catch (ModelImportException)
            {
                // Our reader's own refusals say what is wrong; a runtime fault's wording ("Arithmetic operation
                // resulted in an overflow") would tell the user nothing, so it stays in the inner exception.
                var reason = error is InvalidDataException or FormatException ? ": " + error.Message : ".";
                throw new ModelImportException(ImportFailureKind.Corrupt, "The file is corrupt or of an unsupported kind" + reason, error);
            }
        }
    }
}
