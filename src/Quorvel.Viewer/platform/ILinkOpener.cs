namespace Quorvel.Viewer.Platform;

/// <summary>Opens a web address in the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Starts opening and returns at once; a failure is logged, never thrown.</summary>
    void Open(Uri address);
}
