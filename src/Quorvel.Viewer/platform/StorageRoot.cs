namespace Quorvel.Viewer.Platform;

/// <summary>The folder that the device's shared storage, "/storage/emulated/0", stands for on this machine.</summary>
public sealed class StorageRoot(string root)
{
    public const string DevicePath = "/storage/emulated/0";

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The user's home folder, where shared storage lives on a desktop.</summary>
    public static StorageRoot Home() => new(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>A device path under shared storage becomes the same path under <see cref="Root"/>; others stay as they are.</summary>
    public string Map(string path)
    {
        if (path == DevicePath)
        {
            return Root;
        }

        return path.StartsWith(DevicePath + "/", StringComparison.Ordinal) ? Path.Combine(Root, path[(DevicePath.Length + 1)..]) : path;
    }
}
