namespace Quorvel.Import.Archive;

/// <summary>
/// Copies a stream while counting the bytes that really arrive, so an archive entry cannot write
/// more than the limit whatever size it declares.
/// </summary>
internal static class LimitedCopy
{
    private const int BufferSize = 81920;

    /// <summary>Returns the running total after the copy; throws "too large" once it would pass <paramref name="limit"/>.</summary>
    public static long Copy(Stream source, Stream target, long writtenBefore, long limit, CancellationToken cancellationToken)
    {
        var total = writtenBefore;
        var buffer = new byte[BufferSize];
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            cancellationToken.ThrowIfCancellationRequested();

            // Checked before writing, so the limit is never exceeded on disk.
            total += read;
            if (total > limit)
            {
                throw TooLarge(limit);
            }

            target.Write(buffer, 0, read);
        }

        return total;
    }

    public static ModelImportException TooLarge(long limit) =>
        new(ImportFailureKind.Limit, $"The archive is too large: it unpacks to more than {limit:N0} bytes.");
}
