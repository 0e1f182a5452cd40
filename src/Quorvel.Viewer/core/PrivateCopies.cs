using Quorvel.Engine.Diagnostics;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The copies of chosen model files in this viewer's private folder. Only the copy of the model on show is kept: a
/// load that succeeds removes the copies of earlier loads, a failed load removes its own, so loading many large
/// models does not fill the disk. Only files this viewer copied, lying directly in the folder, are ever removed;
/// the folder itself, with whatever a crash left in it, goes when the viewer ends or the next one starts.
/// </summary>
public sealed class PrivateCopies(string folder, Log log)
{
    private readonly List<string> made = [];

    /// <summary>The name of the copy whose model is on show; none while the start model is.</summary>
    private string? shown;

    /// <summary>A copy is about to be made for a load.</summary>
    public void Making(string copy)
    {
        if (NameInFolder(copy) is { } name && !made.Contains(name))
        {
            made.Add(name);
        }
    }

    /// <summary>The file's model is on show: every other copy made goes.</summary>
    public void Kept(string file)
    {
        shown = NameInFolder(file);
        foreach (var name in made.Where(n => n != shown))
        {
            Remove(name);
        }

        made.RemoveAll(n => n != shown);
    }

    /// <summary>The load of this copy failed: the copy goes, unless it is the file chosen or the copy on show.</summary>
    public void Failed(string copy, string source)
    {
        if (NameInFolder(copy) is not { } name || name == shown || SamePath(copy, source))
        {
            return;
        }

        Remove(name);
        made.Remove(name);
    }

    private static bool SamePath(string a, string b) => Path.GetFullPath(a) == Path.GetFullPath(b);

    /// <summary>The file's name when it lies directly in the private folder.</summary>
    private string? NameInFolder(string path)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        return Path.GetDirectoryName(full) == Path.GetFullPath(folder) && name.Length > 0 ? name : null;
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
