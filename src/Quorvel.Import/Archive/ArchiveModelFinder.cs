namespace Quorvel.Import.Archive;

/// <summary>Picks the model file among an archive's files: the least deeply nested one, first in archive order on a tie.</summary>
internal static class ArchiveModelFinder
{
    public static string? Find(IReadOnlyList<ExtractedFile> files) => files
        .Where(file => FileFormats.ArchiveModelExtensions.Contains(Path.GetExtension(file.EntryName).ToLowerInvariant()))
        .Select((file, order) => (file, depth: file.EntryName.Count(c => c == '/'), order))
        .OrderBy(candidate => candidate.depth)
        .ThenBy(candidate => candidate.order)
        .Select(candidate => candidate.file.FullPath)
        .FirstOrDefault();
}
