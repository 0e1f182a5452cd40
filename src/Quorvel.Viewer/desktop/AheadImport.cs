using System.Runtime.ExceptionServices;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The import of a file begun before the load that needs it is asked for (at launch, while the window opens): it
/// reads the file where it lies, with its references resolved as they will be for its private copy, and prepares
/// the model for the scene. The load of the copy takes the result only when the copy holds the same bytes and the
/// file has not changed meanwhile; otherwise it imports the copy itself. Nothing is reported from here: a failure
/// reaches the user only through the load that takes it.
/// </summary>
public sealed class AheadImport : IDisposable
{
    private readonly CancellationTokenSource cancellation = new();
    private readonly RelayedProgress progress = new();
    private readonly string sourcePath;
    private readonly ModelLoaderOptions options;
    private readonly FileStamp stamp;
    private readonly Task<PreparedModel> import;
    private bool claimed;
    private bool disposed;

    /// <param name="work">Reads and prepares the file at <paramref name="sourcePath"/>, on a worker.</param>
    public AheadImport(Func<IProgress<float>, CancellationToken, PreparedModel> work, string sourcePath, string copyPath, ModelLoaderOptions options)
    {
        this.sourcePath = Path.GetFullPath(sourcePath);
        this.options = options;
        CopyPath = Path.GetFullPath(copyPath);
        stamp = FileStamp.Of(this.sourcePath);
        import = Task.Run(() => work(progress, cancellation.Token));
    }

    /// <summary>Where the file is to be copied: the only path whose load can take this import.</summary>
    public string CopyPath { get; }

    /// <summary>Whether a load with these options would import and prepare the copy just as this import does.</summary>
    public bool Serves(ModelLoaderOptions wanted) =>
        wanted.GenerateMipmaps == options.GenerateMipmaps && wanted.ExternalFileFolders.SequenceEqual(options.ExternalFileFolders);

    /// <summary>Hands the import to a load (on the main thread); false when it was dropped or taken before.</summary>
    public bool Claim()
    {
        if (claimed || disposed)
        {
            return false;
        }

        claimed = true;
        return true;
    }

    /// <summary>
    /// On the claiming load's worker: the model when the copy is byte for byte the file that was read, null when the
    /// load must import the copy itself (the bytes differ, the file changed, or the import failed in a way that may
    /// not happen again, as a read error). A failure the bytes decide is thrown as the load's own would be.
    /// </summary>
    public PreparedModel? ResultFor(string copyPath, IProgress<float> report, CancellationToken token)
    {
        using var stop = token.Register(cancellation.Cancel);
        if (!Unchanged() || !SameFile.Bytes(sourcePath, copyPath))
        {
            cancellation.Cancel();
            return null;
        }

        progress.Attach(report);
        try
        {
            import.Wait(token);
        }
        catch (AggregateException)
        {
            if (import.Exception?.InnerException is LoadFailure { Kind: not LoadFailureKind.Unreadable } failure && Unchanged())
            {
                ExceptionDispatchInfo.Capture(failure).Throw();
            }

            token.ThrowIfCancellationRequested();
            return null;
        }

        return Unchanged() ? import.Result : null;
    }

    /// <summary>Drops the import unless a load has taken it.</summary>
    public void Dispose()
    {
        if (claimed || disposed)
        {
            return;
        }

        disposed = true;
        cancellation.Cancel();
    }

    private bool Unchanged()
    {
        try
        {
            return FileStamp.Of(sourcePath) == stamp;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
