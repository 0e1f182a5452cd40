using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The storage permission on the desktop: granted while the storage root can be listed, unless a setting forces
/// an answer for testing. A request has nothing to ask; the next check simply tests again.
/// </summary>
public sealed class DesktopStoragePermission(StorageRoot root, StoragePermissionSetting setting, Action<string> log) : IStoragePermission
{
    public Permission Check() => setting switch
    {
        StoragePermissionSetting.Denied => Permission.Denied,
        StoragePermissionSetting.ShouldAsk => Permission.ShouldAsk,
        _ => IsReadable(root.Root) ? Permission.Granted : Permission.Denied,
    };

    public void Request() => log("Storage permission requested for " + root.Root + "; it is tested again at the next check.");

    /// <summary>Parses the option's value; anything unknown is logged and leaves the answer to the storage root.</summary>
    public static StoragePermissionSetting Parse(string? value, Action<string> log)
    {
        switch (value)
        {
            case null or "":
                return StoragePermissionSetting.FromStorageRoot;
            case "denied":
                return StoragePermissionSetting.Denied;
            case "should-ask":
                return StoragePermissionSetting.ShouldAsk;
            default:
                log("Unknown storage permission setting '" + value + "' (denied or should-ask); the storage root decides.");
                return StoragePermissionSetting.FromStorageRoot;
        }
    }

    private static bool IsReadable(string folder)
    {
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return false;
        }
    }
}
