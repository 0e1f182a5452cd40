using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>One row of the file browser's list.</summary>
public sealed record FileEntry(string Name, string FullPath, bool IsFolder, long Size, DateTime Modified)
{
    public bool IsHidden => Name.StartsWith('.');
}
