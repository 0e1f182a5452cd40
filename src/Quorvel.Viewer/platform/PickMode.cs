namespace Quorvel.Viewer.Platform;

/// <summary>What the load dialog lets the user choose.</summary>
public enum PickMode
{
    Files,
    Folders,
}
