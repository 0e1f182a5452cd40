using System.IO.Enumeration;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>What a folder holds for the browser: folders first, then the files that pass the filter, each by name.</summary>
public sealed record FolderListing(string Folder, IReadOnlyList<FileEntry> Entries, string? Problem)
{
    private static readonly EnumerationOptions Options = new()
    {
        IgnoreInaccessible = true,
        AttributesToSkip = 0,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    /// <summary>
    /// Reads a folder; never throws. A folder that cannot be read, or vanishes while read, gives an empty list with
    /// the problem to show in its place.
    /// </summary>
    public static FolderListing Read(string folder, FileFilter? filter, bool showHidden)
    {
        try
        {
            var all = new FileSystemEnumerable<FileEntry>(folder, ToEntry, Options);
            var kept = all.Where(e => (showHidden || !e.IsHidden) && (e.IsFolder || filter is null || filter.Matches(e.Name))).ToList();
            kept.Sort(Order);
            return new FolderListing(folder, kept, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            return new FolderListing(folder, [], ex.Message);
        }
    }

    private static int Order(FileEntry a, FileEntry b) =>
        a.IsFolder != b.IsFolder ? (a.IsFolder ? -1 : 1) : NaturalNameComparer.Instance.Compare(a.Name, b.Name);

    private static FileEntry ToEntry(ref FileSystemEntry e)
    {
        // A link is listed as what it points to; a dangling one as a file of no size.
        var isFolder = e.IsDirectory;
        var name = e.FileName.ToString();
        return new FileEntry(name, e.ToFullPath(), isFolder, isFolder ? 0 : e.Length, e.LastWriteTimeUtc.LocalDateTime);
    }
}
