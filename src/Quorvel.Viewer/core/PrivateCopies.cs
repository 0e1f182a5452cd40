using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Storage;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The copies of chosen model files in the app's private folder. Only the copy of the model on show is kept: a
/// load that succeeds removes the copies of earlier loads, a failed load removes its own, so loading many large
/// models does not fill the disk. Every copy made is listed in the key-value store, so that those of loads that
/// never ended, and of earlier runs, go too; only files that list names, lying directly in the folder, are ever
/// removed.
/// </summary>
public sealed class PrivateCopies(string folder, KeyValueStore store, Log log)
{
    /// <summary>The store's key of the list: file names, one a line.</summary>
    public const string ListKey = "PrivateModelCopies";

    /// <summary>The name of the copy whose model is on show; none while the start model is.</summary>
    private string? shown;

    /// <summary>A copy is about to be made for a load.</summary>
    public void Making(string copy)
    {
        if (NameInFolder(copy) is { } name && !Listed().Contains(name))
        {
            Write([.. Listed(), name]);
        }
    }

    /// <summary>The file's model is on show: every other listed copy goes.</summary>
    public void Kept(string file)
    {
        shown = NameInFolder(file);
        foreach (var name in Listed().Where(n => n != shown))
        {
            Remove(name);
        }

        Write(shown is null ? [] : [shown]);
    }

    /// <summary>The load of this copy failed: the copy goes, unless it is the file chosen or the copy on show.</summary>
    public void Failed(string copy, string source)
    {
        if (NameInFolder(copy) is not { } name || name == shown || SamePath(copy, source))
        {
            return;
        }

        Remove(name);
        Write(Listed().Where(n => n != name));
    }

    private static bool SamePath(string a, string b) => Path.GetFullPath(a) == Path.GetFullPath(b);

    /// <summary>The file's name when it lies directly in the private folder; a name with a line break cannot be listed.</summary>
    private string? NameInFolder(string path)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        return Path.GetDirectoryName(full) == Path.GetFullPath(folder) && name.Length > 0 && !name.Contains('\n') ? name : null;
    }

    /// <summary>The listed names; anything that is not a plain file name (a path, "..") is never taken for one.</summary>
    private List<string> Listed() =>
        store.GetString(ListKey).Split('\n').Where(n => n.Length > 0 && n == Path.GetFileName(n) && n is not "." and not "..").ToList();

    private void Write(IEnumerable<string> names)
    {
        store.SetString(ListKey, string.Join('\n', names));
        store.Save();
    }

    private void Remove(string name)
    {
        var path = Path.Combine(folder, name);
        try
        {
            // Only plain files: a folder of that name was not made by a copy.
            if (File.Exists(path))
            {
                File.Delete(path);
                log.Info("Removed the earlier copy " + path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning("An earlier copy could not be removed: " + ex.Message);
        }
    }
}
