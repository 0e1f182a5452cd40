namespace Quorvel.Viewer.Desktop;

/// <summary>How the desktop answers the storage permission: from the storage root's readability, or forced.</summary>
public enum StoragePermissionSetting
{
    FromStorageRoot,
    Denied,
    ShouldAsk,
}
