namespace Quorvel.Desktop;

/// <summary>
/// Whole-file advisory locks: .NET takes an exclusive flock for FileShare.None, and the kernel drops it however the
/// holder ends, so a lock that can be taken marks what a crashed process left behind.
/// </summary>
public static class FileLock
{
    /// <summary>Opens (or makes) the file and holds its lock until the stream is disposed.</summary>
    public static FileStream Hold(string path, FileMode mode = FileMode.CreateNew) => new(path, mode, FileAccess.ReadWrite, FileShare.None);

    /// <summary>True while another holder has the file's lock; false for a file nobody holds, or none at all.</summary>
    public static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
