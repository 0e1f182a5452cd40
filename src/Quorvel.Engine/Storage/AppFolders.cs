namespace Quorvel.Engine.Storage;

/// <summary>
/// Where the app keeps its settings and its private data. Defaults follow the XDG base directories; the
/// variables QUORVEL_CONFIG_DIR and QUORVEL_DATA_DIR (or explicit folders) redirect them, so tests never
/// touch the user's home.
/// </summary>
public sealed record AppFolders(string ConfigFolder, string DataFolder)
{
    public const string AppName = "quorvel-viewer";

    public string SettingsFile => Path.Combine(ConfigFolder, "settings.json");

    public static AppFolders FromEnvironment(string? configOverride = null, string? dataOverride = null)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = configOverride
            ?? Environment.GetEnvironmentVariable("QUORVEL_CONFIG_DIR")
            ?? Path.Combine(NonEmpty(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), AppName);
        var data = dataOverride
            ?? Environment.GetEnvironmentVariable("QUORVEL_DATA_DIR")
            ?? Path.Combine(NonEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), AppName);
        return new AppFolders(Path.GetFullPath(config), Path.GetFullPath(data));
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
