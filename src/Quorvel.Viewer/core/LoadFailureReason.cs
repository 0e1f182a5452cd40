using Quorvel.Engine.Storage;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The reason a load's file could not be read or copied, in a user's words, for the message dialog's detail line.
/// The exception's type (and, for other I/O errors, the system's error number) says what failed; which side failed,
/// the chosen file or the private folder, is found by looking at both again.
/// </summary>
public static class LoadFailureReason
{
    // Linux error numbers, which .NET passes on as the HResult of the I/O errors it has no type of its own for.
    private const int NoSpaceLeft = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    /// <summary>The reason, or null when the failure is none of the file system's (the loader refused the request).</summary>
    /// <param name="source">The chosen file.</param>
    /// <param name="privateFolder">The folder the copy goes to.</param>
    public static string? Of(Exception failure, string source, string privateFolder)
    {
        var name = SafeName.Quoted(Path.GetFileName(source));
        switch (failure)
        {
            case FileNotFoundException or DirectoryNotFoundException when !File.Exists(source):
                return "No such file: " + SafeName.ForLog(source);
            case UnauthorizedAccessException when FileKinds.Of(source) == FileKind.Regular && !Readable(source):
                return name + " cannot be read: you have no permission to read it";
            case UnauthorizedAccessException or DirectoryNotFoundException:
                return DataFolderUnwritable(privateFolder);
            case IOException io when (io.HResult & 0xFFFF) is NoSpaceLeft or QuotaExceeded:
                return "The disk is full: the copy of " + name + " does not fit into " + SafeName.ForLog(privateFolder);
            case IOException io when (io.HResult & 0xFFFF) == ReadOnlyFileSystem:
                return DataFolderUnwritable(privateFolder);
            case IOException io:
                return name + " could not be read or copied: " + io.Message;
            default:
                return null;
        }
    }

    /// <summary>Why a file could not be written into a folder.</summary>
    public static string OfFolder(Exception failure, string folder) => failure is IOException io && (io.HResult & 0xFFFF) is NoSpaceLeft or QuotaExceeded
        ? "The disk is full: nothing more fits into " + SafeName.ForLog(folder)
        : "The folder cannot be written: " + SafeName.ForLog(folder);

    private static string DataFolderUnwritable(string folder) => "The app's data folder cannot be written: " + SafeName.ForLog(folder);

    private static bool Readable(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
