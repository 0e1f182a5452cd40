namespace Quorvel.Import.Archive;

/// <summary>A file written by <see cref="SafeZipExtractor"/>.</summary>
/// <param name="EntryName">The entry's name in the archive, with forward slashes.</param>
/// <param name="FullPath">Where it was written, inside the extraction folder.</param>
public sealed record ExtractedFile(string EntryName, string FullPath);
