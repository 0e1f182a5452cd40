namespace Quorvel.Import.Files;

/// <summary>
/// Finds files a model refers to. References written on another machine often carry absolute
/// Windows paths or a different letter case, so after the path as written (relative to the model)
/// the file is looked up by name: first in the model's folder, then in the extra folders in order.
/// </summary>
internal sealed class ExternalFileLocator
{
    private readonly string modelFolder;
    private readonly List<string> folders;
    private readonly Dictionary<string, string[]> folderListings = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public ExternalFileLocator(string modelFolder, IEnumerable<string> extraFolders)
    {
        this.modelFolder = Path.GetFullPath(modelFolder);
        this.folders = [this.modelFolder];
        foreach (var folder in extraFolders)
        {
            var full = Path.GetFullPath(folder);
            if (!this.folders.Contains(full))
            {
                this.folders.Add(full);
            }
        }
    }

    public static ExternalFileLocator ForModel(string modelPath, ImportOptions options) =>
        new(Path.GetDirectoryName(Path.GetFullPath(modelPath)) ?? ".", options.ExternalFileFolders);

    public string ModelFolder => this.modelFolder;

    /// <summary>Returns the full path of the referenced file, or null when it is nowhere to be found.</summary>
    public string? Find(string reference)
    {
        var normalized = Normalize(reference);
        if (normalized.Length == 0)
        {
            return null;
        }

        if (!IsAbsolute(normalized))
        {
            var asWritten = Path.Combine(this.modelFolder, normalized);
            if (File.Exists(asWritten))
            {
                return Path.GetFullPath(asWritten);
            }
        }

        var fileName = normalized[(normalized.LastIndexOf('/') + 1)..];
        if (fileName.Length == 0)
        {
            return null;
        }

        foreach (var folder in this.folders)
        {
            var found = FindInFolder(folder, fileName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="Find"/> for a URI reference, which may be written percent-escaped or not.</summary>
    public string? FindUri(string uri) => Find(uri) ?? Find(Uri.UnescapeDataString(uri));

    private static string Normalize(string reference)
    {
        var trimmed = reference.Trim().Trim('"').Replace('\\', '/');
        if (trimmed.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            trimmed = trimmed[7..];
        }

        return trimmed;
    }

    private static bool IsAbsolute(string path) =>
        path.StartsWith('/') || (path.Length >= 2 && path[1] == ':');

    private string? FindInFolder(string folder, string fileName)
    {
        var exact = Path.Combine(folder, fileName);
        if (File.Exists(exact))
        {
            return exact;
        }

        // Files authored on case-insensitive systems often differ from their reference in case.
        foreach (var candidate in ListFolder(folder))
        {
            if (string.Equals(Path.GetFileName(candidate), fileName, StringComparison.OrdinalIgnoreCase))
            {
                return candidate;
            }
        }

        return null;
    }

    private string[] ListFolder(string folder)
    {
        lock (gate)
        {
            if (!folderListings.TryGetValue(folder, out var files))
            {
                files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
                folderListings[folder] = files;
            }

            return files;
        }
    }
}
