/*
 * Keeps settings in memory as JSON elements, filled once from the file when the store is
 * constructed. Getters and setters work on that dictionary alone, so changes reach the disk only
 * when Save is called. Save writes out the whole dictionary, including entries that were loaded
 * but never read.
 */
using System.Text.Json;
using Quorvel.Engine.Diagnostics;

namespace Quorvel.Engine.Storage;

/// <summary>
/// The persistent key-value store: strings and integers in a JSON file. Saves are atomic (a temporary file,
/// then a rename), so a crash mid-save never leaves a half-written file; a corrupt or unreadable file is logged
/// and read as empty, and a failed save is logged, never thrown.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>
    /// Raw elements let values of kinds the getters don't handle survive a load and save.
    /// </summary>
    private readonly Dictionary<string, JsonElement> values = new();
    private readonly Log log;

    public KeyValueStore(string path, Log log)
    {
        Path = path;
        this.log = log;
        // Load uses both the path and the log, so it must come after they are set.
        Load();
    }

    public string Path { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    /// <summary>
    /// A number that is not a whole 32-bit value, such as 1.5 or 3000000000, gives the default, as
    /// does a missing key or a string.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public void SetString(string key, string value) => values[key] = JsonSerializer.SerializeToElement(value, SettingsJsonContext.Default.String);

    public void SetInt(string key, int value) => values[key] = JsonSerializer.SerializeToElement(value, SettingsJsonContext.Default.Int32);

    public void DeleteKey(string key) => values.Remove(key);

    public void Save()
    {
        // Being in the same folder as the target lets the final move be a plain rename.
        var temp = Path + ".tmp";
        try
        {
            // The Path property hides the framework class, hence the qualified name. Resolving the
            // full path first gives a bare file name a folder too.
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temp, JsonSerializer.Serialize(values, SettingsJsonContext.Default.DictionaryStringJsonElement));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be saved to {Path}: {ex.Message}");
            TryDelete(temp);
        }
    }

    private void Load()
    {
        // A missing file just means nothing has been saved yet, so it is not logged.
        if (!File.Exists(Path))
        {
            return;
        }

        try
        {
            using var stream = File.OpenRead(Path);
            var read = JsonSerializer.Deserialize(stream, SettingsJsonContext.Default.DictionaryStringJsonElement);
            // A file holding only the JSON literal null deserialises to null and counts as empty.
            foreach (var (k, v) in read ?? new())
            {
                values[k] = v.Clone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Settings file {Path} is unreadable and was ignored: {ex.Message}");
            // Drops any entries already copied, so a failed load never leaves a partly filled
            // store.
            values.Clear();
        }
    }

    /// <summary>
    /// Failures are swallowed because the save error has already been logged.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
