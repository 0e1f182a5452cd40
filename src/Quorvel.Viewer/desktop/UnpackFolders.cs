namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Fresh folders for unpacked archives inside the private data folder. All of them go when the next load begins
/// and when the app quits; a run that ended abruptly leaves its folders for the next load to remove.
/// </summary>
public sealed class UnpackFolders(string dataFolder)
{
    public const string FolderName = ".unpacked";

    public string Root { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>A new empty folder under <see cref="Root"/>.</summary>
    public string CreateFresh()
    {
        var folder = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes every unpacked folder; returns the problem when something could not be removed.</summary>
    public string? RemoveAll()
    {
        try
        {
            if (Directory.Exists(Root))
            {
                Directory.Delete(Root, recursive: true);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
