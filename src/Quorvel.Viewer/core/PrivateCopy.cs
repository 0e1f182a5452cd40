using Quorvel.Import;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Copies a chosen file into the private folder, counting the bytes that actually arrive: a file that grows, or
/// claims a size it does not have, is stopped at the size limit instead of filling the disk. A copy that fails or
/// is cancelled leaves nothing behind.
/// </summary>
public static class PrivateCopy
{
    private const int BufferBytes = 1 << 20;

    /// <summary>Runs on a worker thread.</summary>
    public static void Make(string source, string target, int limitMb, CancellationToken token)
    {
        // A file chosen inside the private folder is its own copy; copying it onto itself would destroy it.
        if (Path.GetFullPath(source) == Path.GetFullPath(target))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        try
        {
            // An older copy of that name may be read-only; removing it works where writing over it would not.
            File.Delete(target);
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
            using (var output = new FileStream(target, OutputOptions()))
            {
                var buffer = new byte[BufferBytes];
                long copied = 0;
                int read;
                while ((read = input.Read(buffer)) > 0)
                {
                    token.ThrowIfCancellationRequested();
                    copied += read;
                    if (InvokeFileBrowser.FileSizeInMb(copied) > limitMb)
                    {
                        throw new ModelImportException(ImportFailureKind.Limit, InvokeFileBrowser.TooLargeMessage(InvokeFileBrowser.FileSizeInMb(copied)));
                    }

                    output.Write(buffer, 0, read);
                }
            }
        }
        catch
        {
            TryDelete(target);
            throw;
        }
    }

    /// <summary>The copy is the user's file for the user alone, and stays writable so that the next choice can replace it.</summary>
    private static FileStreamOptions OutputOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The load's end removes what is left of its copy once more.
        }
    }
}
