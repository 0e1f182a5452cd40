namespace Quorvel.Viewer.Platform;

/// <summary>
/// How the system picker ended: a file picked, the user's cancel, or no picker at all (none installed, it would not
/// start, or it ended with an error), which <see cref="Problem"/> explains.
/// </summary>
public sealed record PickResult(string? Path, string? Problem)
{
    public static readonly PickResult Cancelled = new(null, null);

    public bool IsFailure => Problem is not null;

    public static PickResult Picked(string path) => new(path, null);

    public static PickResult Failed(string problem) => new(null, problem);
}
