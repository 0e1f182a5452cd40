namespace Quorvel.Import.Files;

/// <summary>
/// A large file's bytes are dead once it is parsed, but the runtime leaves them in place until a full collection,
/// so the meshes built next would be allocated beside them and the peak would hold both. For large files one
/// collection at that point takes the peak down by the file's size.
/// </summary>
internal static class LargeBuffers
{
    /// <summary>Below this a collection would cost more than the memory it returns is worth.</summary>
    private const long LargeFileBytes = 16L << 20;

    public static void ReleaseAfterParsing(string path)
    {
        if (new FileInfo(path).Length >= LargeFileBytes)
        {
#pragma warning disable RS0030 // a large file's bytes are gone before its meshes are built, which lowers the import's peak memory
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
#pragma warning restore RS0030
        }
    }
}
