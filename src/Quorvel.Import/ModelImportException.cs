namespace Quorvel.Import;

/// <summary>The one exception a failed import raises; its message is meant for the user.</summary>
public sealed class ModelImportException : Exception
{
    public ModelImportException(string message)
        : base(message)
    {
    }

    public ModelImportException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
