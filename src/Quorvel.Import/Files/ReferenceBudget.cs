namespace Quorvel.Import.Files;

/// <summary>
/// How many bytes the files one load refers to may bring in: each at most <see cref="PerFile"/>, all together at
/// most the total. Shared by the threads that read textures in parallel.
/// </summary>
internal sealed class ReferenceBudget(long perFile, long total)
{
    private long used;

    public long PerFile { get; } = perFile;

    /// <summary>Takes <paramref name="bytes"/> from the budget, or throws without taking anything.</summary>
    public void Take(long bytes, string name)
    {
        if (bytes > PerFile)
        {
            throw new IOException($"'{name}' is larger than the {Megabytes(PerFile)} MB a referenced file may have");
        }

        if (Interlocked.Add(ref used, bytes) > total)
        {
            Interlocked.Add(ref used, -bytes);
            throw new IOException($"'{name}' would take the files this model refers to past {Megabytes(total)} MB");
        }
    }

    private static long Megabytes(long bytes) => bytes >> 20;
}
