/*
 * Sizes one array from the file's length at opening, then fills it in a loop that checks for
 * cancellation before each block and reports progress after it.
 */
namespace Quorvel.Import.Files;

/// <summary>Reads a whole file into memory in blocks so that the read itself shows progress and can be cancelled.</summary>
internal static class FileBytes
{
    private const int BlockSize = 4 << 20;

    public static byte[] Read(string path, ProgressTracker progress, float from, float to, CancellationToken cancellationToken)
    {
        // A buffer size of 1 turns off the stream's own buffering, so blocks land directly in the
        // array.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (stream.Length > Array.MaxLength)
        {
            throw new ModelImportException(ImportFailureKind.Limit, $"The file is too large to load ({stream.Length / (1 << 20)} MB).");
        }

        var bytes = new byte[stream.Length];
        var done = 0;
        // An empty file skips the loop, returning an empty array without reporting progress.
        while (done < bytes.Length)
        {
            cancellationToken.ThrowIfCancellationRequested();
            // May return less than asked, so only the actual count advances; 10 MB takes at least
            // three reads (4, 4, 2).
            var read = stream.Read(bytes, done, Math.Min(BlockSize, bytes.Length - done));
            if (read == 0)
            {
                throw new ModelImportException(ImportFailureKind.Unreadable, "The file became shorter while it was being read.");
            }

            done += read;
            progress.Report(from, to, (float)done / bytes.Length);
        }

        return bytes;
    }
}
