namespace Quorvel.Viewer.Platform;

/// <summary>The storage permission as the file browser reports it.</summary>
public enum Permission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
