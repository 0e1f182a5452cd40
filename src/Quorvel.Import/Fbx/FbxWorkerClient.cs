/*
 * Runs the FBX import in a child process and turns its outcome into a model or a
 * ModelImportException. Import picks a unique temporary path, passes it to the worker on the
 * command line and waits in Run, which collects standard error and enforces timeout and
 * cancellation. Exit code 0 leads to reading the model from that path; other codes become
 * failures. The temporary file is deleted on each way out.
 */
using System.Diagnostics;
using System.Text;
using Quorvel.Import.Model;
using Quorvel.Import.Serialization;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Imports FBX in a separate worker process, because the native importer can abort the whole
/// process on malformed files. A crash, a non-zero exit or a timeout becomes a failed load; the
/// model comes back through a temporary file in <see cref="ImportedModelSerializer"/> form.
/// </summary>
internal sealed class FbxWorkerClient(WorkerCommand command)
{
    /// <summary>
    /// Checked before a line is appended, so the collected text can exceed this by the rest of the
    /// last line.
    /// </summary>
    private const int MaxErrorChars = 2000;

    public ImportedModel Import(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        // The GUID keeps imports running at the same time from sharing an output file.
        var output = Path.Combine(Path.GetTempPath(), $"quorvel-import-{Guid.NewGuid():N}.bin");
        try
        {
            progress.Report(0.05f);
            var (exitCode, errors) = Run(BuildStartInfo(path, output, options), options.WorkerTimeout, cancellationToken);
            progress.Report(0.85f);
            // A clean failure carries its kind and message on standard error. With that exit code
            // but no text there is nothing to parse, so the general failure below applies.
            if (exitCode == WorkerProtocol.ImportFailedExitCode && errors.Length > 0)
            {
                throw WorkerProtocol.ParseFailure(errors);
            }

            if (exitCode != 0)
            {
                throw new ModelImportException(
                    ImportFailureKind.Corrupt,
                    $"The FBX importer stopped unexpectedly (exit code {exitCode}); the file is probably corrupt." + (errors.Length > 0 ? $" {errors}" : ""));
            }

            return ReadResult(output);
        }
        finally
        {
            // Also reached when the worker wrote nothing; File.Delete does not throw for a file
            // that does not exist.
            File.Delete(output);
        }
    }

    private ProcessStartInfo BuildStartInfo(string path, string output, ImportOptions options)
    {
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList quotes each
        // argument itself, so paths with spaces are added as they are.
        var info = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        // These must precede the import's arguments: for a .dll worker the program is the dotnet
        // host and the first argument is the .dll to run.
        foreach (var argument in command.LeadingArguments)
        {
            info.ArgumentList.Add(argument);
        }

        // Paths are made absolute here, so they are resolved against this process's current
        // folder.
        info.ArgumentList.Add(Path.GetFullPath(path));
        info.ArgumentList.Add(WorkerProtocol.OutputOption);
        info.ArgumentList.Add(output);
        info.ArgumentList.Add(WorkerProtocol.MaxVerticesOption);
        info.ArgumentList.Add(options.MaxVertices.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (options.ArchiveFolder is { } archive)
        {
            info.ArgumentList.Add(WorkerProtocol.ArchiveOption);
            info.ArgumentList.Add(Path.GetFullPath(archive));
        }

        if (options.ModelFolder is { } modelFolder)
        {
            info.ArgumentList.Add(WorkerProtocol.ModelFolderOption);
            info.ArgumentList.Add(Path.GetFullPath(modelFolder));
        }

        // The option is repeated for each folder, which keeps their order: two folders give
        // "--lookup a --lookup b".
        foreach (var folder in options.ExternalFileFolders)
        {
            info.ArgumentList.Add(WorkerProtocol.LookupOption);
            info.ArgumentList.Add(Path.GetFullPath(folder));
        }

        return info;
    }

    private static (int ExitCode, string Errors) Run(ProcessStartInfo info, TimeSpan timeout, CancellationToken cancellationToken)
    {
        using var process = new Process { StartInfo = info };
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, line) =>
        {
            // The handler runs on another thread than Run, so both take this lock around the
            // builder.
            lock (errors)
            {
                // Data is null once the stream ends. Lines past the cap are still read but
                // dropped, so the worker does not block on a full pipe.
                if (line.Data is { } text && errors.Length < MaxErrorChars)
                {
                    errors.AppendLine(text);
                }
            }
        };

        // The native importer may chatter on standard output; it is drained so it cannot block.
        process.OutputDataReceived += (_, _) => { };
        try
        {
            process.Start();
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            throw new ModelImportException(ImportFailureKind.Unreadable, $"The FBX importer could not be started: {error.Message}", error);
        }

        // Reading can begin only after the start, and must begin before the wait, or a worker
        // filling a pipe would never exit.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        // Waits in 50 ms slices so that cancellation and the timeout are noticed while the worker
        // runs.
        while (!process.WaitForExit(50))
        {
            if (cancellationToken.IsCancellationRequested || deadline.Elapsed > timeout)
            {
                // Kill only requests termination, so the wait after it makes sure the worker has
                // ended before Import deletes its output.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                // Cancellation comes first: if the timeout has passed as well, the caller sees a
                // cancelled load and not a corrupt file.
                cancellationToken.ThrowIfCancellationRequested();
                throw new ModelImportException(ImportFailureKind.Corrupt, $"The FBX import did not finish within {timeout.TotalSeconds:0} seconds and was stopped.");
            }
        }

        // Lets the asynchronous readers deliver the last lines.
        process.WaitForExit();
        lock (errors)
        {
            return (process.ExitCode, errors.ToString().Trim());
        }
    }

    private static ImportedModel ReadResult(string output)
    {
        try
        {
            using var stream = File.OpenRead(output);
            // A missing or truncated file raises an IOException even after exit code 0, and is
            // reported as a corrupt import.
            return ImportedModelSerializer.Read(stream);
        }
        catch (Exception error) when (error is IOException or InvalidDataException)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The FBX importer returned no usable result.", error);
        }
    }
}
