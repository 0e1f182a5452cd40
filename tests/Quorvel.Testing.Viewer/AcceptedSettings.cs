using Quorvel.Viewer.Screens;

namespace Quorvel.Testing;

/// <summary>
/// A settings file with the terms already accepted: without it a fresh store shows the consent screen, and a bench
/// would time that screen instead of what it names.
/// </summary>
public static class AcceptedSettings
{
    /// <summary>Writes the settings file into <paramref name="configFolder"/> (the viewer's --config-dir).</summary>
    public static void WriteInto(string configFolder) =>
        File.WriteAllText(Path.Combine(configFolder, "settings.json"), $"{{\"{Agreement.AcceptedKey}\":1}}");
}
