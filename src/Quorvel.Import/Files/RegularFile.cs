namespace Quorvel.Import.Files;

/// <summary>
/// Tells a regular file from everything else a path can name: folders, devices (/dev/zero never ends), FIFOs and
/// terminals (opening them blocks), links to any of these. .NET has no file-type test on Unix, but it reports
/// every non-regular file other than a folder with a length of 0, which no usable referenced file has either.
/// </summary>
internal static class RegularFile
{
    /// <summary>The file's final target after following links, or null when that is not a non-empty regular file.</summary>
    public static FileInfo? Resolve(string path)
    {
        try
        {
            var file = new FileInfo(path);
            var target = file.LinkTarget is null ? file : file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
            return target is { Exists: true, Length: > 0 } && !target.Attributes.HasFlag(FileAttributes.Directory) ? target : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A link loop or an unreadable folder on the way: not a file we can use.
            return null;
        }
    }
}
