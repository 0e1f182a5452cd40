namespace Quorvel.Viewer.Desktop;

/// <summary>What changes when a file is written: its length and the time of its last write.</summary>
public readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
{
    /// <summary>Throws an <see cref="IOException"/> when the file is not there.</summary>
    public static FileStamp Of(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? new FileStamp(file.Length, file.LastWriteTimeUtc) : throw new FileNotFoundException("No such file", path);
    }
}
