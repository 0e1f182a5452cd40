namespace Quorvel.Import.Files;

/// <summary>
/// Finds and reads files a model refers to. References written on another machine often carry absolute
/// Windows paths or a different letter case, so the path as written is looked up relative to the model's folder and
/// then to each extra folder, either slash and any letter case; then the path's trailing parts the same way, for a
/// path from the author's machine that ends in the layout shipped beside the model; then the file name alone in the
/// same folders in order, and last in their direct sub-folders.
/// A model from an archive is confined to the archive's files: its references resolve by path within the
/// archive, else by file name anywhere in it, and nothing outside is ever opened. Only regular files are
/// taken, and every read is charged to the load's <see cref="ReferenceBudget"/>.
/// </summary>
internal sealed class ExternalFileLocator
{
    private const int MaxSubFolders = 64;

    private readonly string modelFolder;
    private readonly List<string> folders;
    private readonly string? archiveFolder;
    private readonly string[] archiveFiles;
    private readonly ReferenceBudget budget;
    private readonly Dictionary<string, string[]> folderListings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> entryListings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> subFolderListings = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public ExternalFileLocator(string modelFolder, IEnumerable<string> extraFolders, ReferenceBudget budget, string? archiveFolder = null)
    {
        this.modelFolder = Path.GetFullPath(modelFolder);
        this.budget = budget;
        folders = [this.modelFolder];
        foreach (var folder in extraFolders)
        {
            var full = Path.GetFullPath(folder);
            if (!folders.Contains(full))
            {
                folders.Add(full);
            }
        }

        if (archiveFolder is not null)
        {
            this.archiveFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(archiveFolder)) + Path.DirectorySeparatorChar;
            archiveFiles = Directory.EnumerateFiles(this.archiveFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        }
        else
        {
            archiveFiles = [];
        }
    }

    public static ExternalFileLocator ForModel(string modelPath, ImportOptions options) =>
        new(
            options.ModelFolder ?? Path.GetDirectoryName(Path.GetFullPath(modelPath)) ?? ".",
            options.ExternalFileFolders,
            new ReferenceBudget(options.MaxReferencedFileBytes, options.MaxReferencedBytes),
            options.ArchiveFolder);

    public string ModelFolder => modelFolder;

    /// <summary>Returns the full path of the referenced file, or null when no usable file is found.</summary>
    public string? Find(string reference)
    {
        var normalized = Normalize(reference);

        // A NUL cannot be part of a path; the runtime would throw where a reference should simply not resolve.
        if (normalized.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }

        var fileName = normalized[(normalized.LastIndexOf('/') + 1)..];
        if (fileName.Length == 0)
        {
            return null;
        }

        if (archiveFolder is not null)
        {
            return FindInArchive(normalized, fileName);
        }

        if (!IsAbsolute(normalized) && folders.Select(folder => FindAsWritten(folder, normalized)).FirstOrDefault(found => found is not null) is { } written)
        {
            return written;
        }

        // A path from the author's machine ("C:/work/car/textures/paint.png", "../../car/textures/paint.png") often
        // ends in the layout shipped beside the model: its trailing parts are tried, longest first.
        foreach (var tail in TrailingParts(normalized))
        {
            if (folders.Select(folder => FindAsWritten(folder, tail)).FirstOrDefault(found => found is not null) is { } shipped)
            {
                return shipped;
            }
        }

        return folders.Select(folder => FindInFolder(folder, fileName)).FirstOrDefault(found => found is not null)
            ?? folders.SelectMany(ListSubFolders).Select(folder => FindInFolder(folder, fileName)).FirstOrDefault(found => found is not null);
    }

    /// <summary>Like <see cref="Find"/> for a URI reference, which may be written percent-escaped or not.</summary>
    public string? FindUri(string uri) => Find(uri) ?? Find(Uri.UnescapeDataString(uri));

    /// <summary>Reads a file <see cref="Find"/> returned, within the load's budget; throws an <see cref="IOException"/> saying why not.</summary>
    public byte[] Read(string path)
    {
        var name = Path.GetFileName(path);
        var file = RegularFile.Resolve(path) ?? throw new IOException($"'{name}' is not a regular file");
        budget.Take(file.Length, name);
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);

        // The length charged is the one read: a file that grows meanwhile is cut there, one that shrinks is refused.
        var bytes = new byte[file.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Charges bytes embedded in the model itself (data URIs) to the same budget.</summary>
    public void TakeEmbedded(long bytes, string name) => budget.Take(bytes, name);

    private static string Normalize(string reference)
    {
        var trimmed = reference.Trim().Trim('"').Replace('\\', '/');
        if (trimmed.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            trimmed = trimmed[5..];
            trimmed = trimmed.StartsWith("///", StringComparison.Ordinal) ? trimmed[2..] : trimmed.TrimStart('/');
        }

        return trimmed;
    }

    /// <summary>The path's endings of two or more parts, shorter than the path itself, with no parent steps.</summary>
    private static IEnumerable<string> TrailingParts(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var first = Array.FindLastIndex(parts, part => part is "." or ".." || part.EndsWith(':')) + 1;
        for (var start = Math.Max(first, 1); start <= parts.Length - 2; start++)
        {
            yield return string.Join('/', parts[start..]);
        }
    }

    private static bool IsAbsolute(string path) =>
        path.StartsWith('/') || (path.Length >= 2 && path[1] == ':');

    private string? FindInArchive(string normalized, string fileName)
    {
        if (!IsAbsolute(normalized))
        {
            var asWritten = Path.GetFullPath(Path.Combine(modelFolder, normalized));
            if (Array.BinarySearch(archiveFiles, asWritten, StringComparer.Ordinal) >= 0 && InsideArchive(asWritten))
            {
                return asWritten;
            }

            if (archiveFiles.FirstOrDefault(file => string.Equals(file, asWritten, StringComparison.OrdinalIgnoreCase)) is { } anyCase && InsideArchive(anyCase))
            {
                return anyCase;
            }
        }

        return archiveFiles.FirstOrDefault(file => Path.GetFileName(file) == fileName && InsideArchive(file))
            ?? archiveFiles.FirstOrDefault(file => string.Equals(Path.GetFileName(file), fileName, StringComparison.OrdinalIgnoreCase) && InsideArchive(file));
    }

    /// <summary>True when the file, after following links, is a regular file within the archive's folder.</summary>
    private bool InsideArchive(string path) =>
        RegularFile.Resolve(path) is { } target && target.FullName.StartsWith(archiveFolder!, StringComparison.Ordinal);

    /// <summary>
    /// The relative path as written from the folder, each part matched exactly or else in any letter case: models
    /// made on case-insensitive systems name "Textures/Wood.PNG" for "textures/wood.png".
    /// </summary>
    private string? FindAsWritten(string folder, string relative)
    {
        var exact = Path.GetFullPath(Path.Combine(folder, relative));
        if (RegularFile.Resolve(exact) is not null)
        {
            return exact;
        }

        var current = folder;
        foreach (var part in relative.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = part is "." or ".." ? Path.GetFullPath(Path.Combine(current, part)) : Path.Combine(current, part);
            if (!Path.Exists(next))
            {
                next = ListEntries(current).FirstOrDefault(entry => string.Equals(Path.GetFileName(entry), part, StringComparison.OrdinalIgnoreCase));
                if (next is null)
                {
                    return null;
                }
            }

            current = next;
        }

        return RegularFile.Resolve(current) is null ? null : Path.GetFullPath(current);
    }

    private string? FindInFolder(string folder, string fileName)
    {
        var exact = Path.Combine(folder, fileName);
        if (RegularFile.Resolve(exact) is not null)
        {
            return exact;
        }

        // Files authored on case-insensitive systems often differ from their reference in case.
        return ListFolder(folder).FirstOrDefault(candidate =>
            string.Equals(Path.GetFileName(candidate), fileName, StringComparison.OrdinalIgnoreCase) && RegularFile.Resolve(candidate) is not null);
    }

    private string[] ListFolder(string folder) => Listed(folderListings, folder, Directory.GetFiles);

    /// <summary>
    /// A folder's own sub-folders ("textures", "maps"), one level deep and a bounded number: shipped models keep
    /// images there that their files name bare.
    /// </summary>
    private IEnumerable<string> ListSubFolders(string folder) =>
        Listed(subFolderListings, folder, Directory.GetDirectories).Order(StringComparer.Ordinal).Take(MaxSubFolders);

    private string[] ListEntries(string folder) => Listed(entryListings, folder, Directory.GetFileSystemEntries);

    private string[] Listed(Dictionary<string, string[]> listings, string folder, Func<string, string[]> list)
    {
        lock (gate)
        {
            if (!listings.TryGetValue(folder, out var entries))
            {
                entries = Directory.Exists(folder) ? list(folder) : [];
                listings[folder] = entries;
            }

            return entries;
        }
    }
}
