namespace Quorvel.Viewer.Platform;

/// <summary>Access to the device's shared storage. A request is answered later: the next check tells.</summary>
public interface IStoragePermission
{
    Permission Check();

    void Request();
}
