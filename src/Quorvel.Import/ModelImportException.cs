namespace Quorvel.Import;

/// <summary>The one exception a failed import raises; its message is meant for the user, its kind for the caller.</summary>
public sealed class ModelImportException : Exception
{
    public ModelImportException(ImportFailureKind kind, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Kind = kind;
    }

    public ImportFailureKind Kind { get; }
}
