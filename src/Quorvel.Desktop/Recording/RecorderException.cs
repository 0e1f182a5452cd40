namespace Quorvel.Desktop.Recording;

/// <summary>A recording that could not start or be finished; the message is fit for the user.</summary>
public sealed class RecorderException : Exception
{
    public RecorderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
