using System.Globalization;
using Quorvel.Desktop;
using Quorvel.Engine.Diagnostics;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The private folder of one running viewer inside the shared data folder: its copies of chosen models and its
/// unpacked archives live there, so two viewers of one user never remove or replace each other's files. A lock
/// file held for the whole run tells a running viewer's folder from one a crash left; the folders of viewers that
/// are no longer running are removed when the next one starts, and a viewer removes its own when it ends.
/// </summary>
public sealed class InstanceFolder : IDisposable
{
    public const string RootName = "instances";
    public const string LockName = ".lock";

    /// <summary>A folder without its lock is another viewer's that is just being made, unless it is older than this.</summary>
    private static readonly TimeSpan UnlockedGrace = TimeSpan.FromMinutes(1);

    private readonly FileStream lockFile;

    private InstanceFolder(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    public string Path { get; }

    /// <summary>Removes the folders of viewers that ended without removing theirs, then makes and locks a new one.</summary>
    public static InstanceFolder Claim(string dataFolder, Log log)
    {
        var root = System.IO.Path.Combine(dataFolder, RootName);
        Directory.CreateDirectory(root);
        RemoveStale(root, log);
        var name = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        var path = Directory.CreateDirectory(System.IO.Path.Combine(root, name)).FullName;

        var held = FileLock.Hold(System.IO.Path.Combine(path, LockName));
        return new InstanceFolder(path, held);
    }

    /// <summary>True while a running viewer holds the folder's lock.</summary>
    public static bool IsHeld(string folder)
    {
        var lockPath = System.IO.Path.Combine(folder, LockName);
        return File.Exists(lockPath) ? FileLock.IsHeld(lockPath) : DateTime.UtcNow - Directory.GetCreationTimeUtc(folder) < UnlockedGrace;
    }

    public void Dispose()
    {
        TryRemove(Path, out _);
        lockFile.Dispose();
    }

    private static void RemoveStale(string root, Log log)
    {
        foreach (var folder in Directory.EnumerateDirectories(root))
        {
            if (IsHeld(folder))
            {
                continue;
            }

            if (TryRemove(folder, out var problem))
            {
                log.Info("Removed the private folder of a viewer that is no longer running: " + folder);
            }
            else
            {
                log.Warning("The private folder of a viewer that is no longer running could not be removed: " + problem);
            }
        }
    }

    private static bool TryRemove(string folder, out string? problem)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
            problem = null;
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            // Another viewer starting at the same moment removed it first.
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }
}
