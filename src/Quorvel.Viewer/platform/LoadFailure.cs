namespace Quorvel.Viewer.Platform;

/// <summary>A load that failed for a reason of a known kind; the message is meant for the user.</summary>
public sealed class LoadFailure(LoadFailureKind kind, string message, Exception? cause = null) : Exception(message, cause)
{
    public LoadFailureKind Kind { get; } = kind;
}
