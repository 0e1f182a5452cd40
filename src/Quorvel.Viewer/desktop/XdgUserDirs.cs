namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The user's named folders (desktop, documents, downloads, pictures, videos) as the desktop keeps them in
/// user-dirs.dirs, read the way xdg-user-dir reads them, without starting it once per folder.
/// </summary>
public sealed class XdgUserDirs
{
    private readonly Dictionary<string, string> folders = new(StringComparer.Ordinal);
    private readonly string home;

    /// <param name="home">The home folder, which "$HOME" stands for.</param>
    /// <param name="configHome">The folder of user-dirs.dirs ($XDG_CONFIG_HOME, else ~/.config).</param>
    public XdgUserDirs(string home, string configHome)
    {
        this.home = home;
        var file = Path.Combine(configHome, "user-dirs.dirs");
        try
        {
            foreach (var line in File.Exists(file) ? File.ReadAllLines(file) : [])
            {
                Read(line.Trim());
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: the folders take their usual English names, as with no file at all.
        }
    }

    /// <summary>The folders of this user's session.</summary>
    public static XdgUserDirs ForThisUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return new XdgUserDirs(home, string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config);
    }

    /// <summary>
    /// The folder of a kind (DESKTOP, DOCUMENTS, DOWNLOAD, PICTURES, VIDEOS): the file's entry, else the usual name
    /// under home. An entry naming the home folder itself means "none set", and the usual name is taken.
    /// </summary>
    public string Folder(string kind, string usualName) =>
        folders.TryGetValue(kind, out var set) && Path.TrimEndingDirectorySeparator(set) != Path.TrimEndingDirectorySeparator(home)
            ? set
            : Path.Combine(home, usualName);

    private void Read(string line)
    {
        // XDG_PICTURES_DIR="$HOME/Pictures": a path either absolute or under $HOME, in double quotes.
        if (!line.StartsWith("XDG_", StringComparison.Ordinal) || line.IndexOf("_DIR=\"", StringComparison.Ordinal) is not (> 4 and var end) || !line.EndsWith('"'))
        {
            return;
        }

        var kind = line[4..end];
        var value = line[(end + 6)..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            folders[kind] = home + value[5..];
        }
        else if (value.StartsWith('/'))
        {
            folders[kind] = value;
        }
    }
}
