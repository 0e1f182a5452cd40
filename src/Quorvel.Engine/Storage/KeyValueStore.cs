using System.Text.Json;
using Quorvel.Engine.Diagnostics;

namespace Quorvel.Engine.Storage;

/// <summary>
/// The persistent key-value store: strings and integers in a JSON file. Saves are atomic (a temporary file,
/// then a rename), so a crash mid-save never leaves a half-written file; a corrupt or unreadable file is logged
/// and read as empty, and a failed save is logged, never thrown. Only a regular file is read or replaced: a FIFO
/// would hang the start and a device is not ours to replace; a symbolic link is written through to its target, so
/// the link stays.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonElement> values = new();
    private readonly Log log;
    private bool toldNotSaved;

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
        var target = WriteTarget();
        var kind = FileKinds.Of(target);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            if (!toldNotSaved)
            {
                toldNotSaved = true;
                log.Warning($"Settings are not saved: {Path} is {FileKinds.Describe(kind)}, not a file.");
            }

            return;
        }

        // A name of its own: two viewers saving at the same moment must not write into one temporary file.
        var temp = target + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temp, JsonSerializer.Serialize(values, SettingsJsonContext.Default.DictionaryStringJsonElement));
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be saved to {Path}: {ex.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>The file a save replaces: the final target of a link, else the path itself.</summary>
    private string WriteTarget()
    {
        try
        {
            return new FileInfo(Path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? System.IO.Path.GetFullPath(Path);
        }
        catch (IOException)
        {
            // A loop of links: the save then fails on the path itself and says so.
            return System.IO.Path.GetFullPath(Path);
        }
    }

    private void Load()
    {
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing)
        {
            return;
        }

        if (kind != FileKind.Regular)
        {
            log.Warning($"Settings file {Path} is {FileKinds.Describe(kind)}, not a file; it was ignored and the defaults are used.");
            return;
        }

        try
        {
            using var stream = File.OpenRead(Path);
            var read = JsonSerializer.Deserialize(stream, SettingsJsonContext.Default.DictionaryStringJsonElement);
            foreach (var (k, v) in read ?? new())
            {
                values[k] = v.Clone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Settings file {Path} is unreadable and was ignored: {ex.Message}");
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
