using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// The browser's places on a desktop: home, the user's named folders, the storage root and the mounted drives,
/// those that exist, each once.
/// </summary>
public static class DesktopPlaces
{
    private static readonly (string Kind, string Usual, string Name)[] NamedFolders =
    [
        ("DESKTOP", "Desktop", "Desktop"),
        ("DOCUMENTS", "Documents", "Documents"),
        ("DOWNLOAD", "Downloads", "Downloads"),
        ("PICTURES", "Pictures", "Pictures"),
        ("VIDEOS", "Videos", "Videos"),
    ];

    // Where desktops mount removable drives and where administrators mount others.
    private static readonly string[] DriveFolders = ["/media/", "/run/media/", "/mnt/"];

    /// <summary>This user's places.</summary>
    public static IReadOnlyList<(string Name, string Path)> ForThisUser(StorageRoot storageRoot)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string mounts;
        try
        {
            mounts = File.ReadAllText("/proc/self/mounts");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            mounts = "";
        }

        return Find(home, XdgUserDirs.ForThisUser(), storageRoot, mounts);
    }

    /// <param name="mounts">The mount table, as /proc/self/mounts gives it.</param>
    public static IReadOnlyList<(string Name, string Path)> Find(string home, XdgUserDirs dirs, StorageRoot storageRoot, string mounts)
    {
        var places = new List<(string Name, string Path)> { ("Home", home) };
        places.AddRange(NamedFolders.Select(f => (f.Name, dirs.Folder(f.Kind, f.Usual))));
        places.Add(("Storage", storageRoot.Root));
        places.AddRange(Drives(mounts));
        return places
            .Select(p => (p.Name, Path: Path.TrimEndingDirectorySeparator(Path.GetFullPath(p.Path))))
            .Where(p => Directory.Exists(p.Path))
            .DistinctBy(p => p.Path)
            .ToList();
    }

    /// <summary>Mount points under the drive folders, named after their last part.</summary>
    public static IEnumerable<(string Name, string Path)> Drives(string mounts)
    {
        foreach (var line in mounts.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(' ');
            if (fields.Length < 2)
            {
                continue;
            }

            // The table writes a space in a path as \040.
            var point = fields[1].Replace("\\040", " ", StringComparison.Ordinal);
            if (DriveFolders.Any(d => point.StartsWith(d, StringComparison.Ordinal)))
            {
                yield return (Path.GetFileName(point), point);
            }
        }
    }
}
