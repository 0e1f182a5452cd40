namespace Quorvel.Viewer;

/// <summary>
/// A step of the start that cannot be done, said in one plain line: what could not be done and the system's own
/// reason, with no stack trace (that goes to the log file, where there is one).
/// </summary>
public sealed class StartupProblem(string message, Exception cause) : Exception(message, cause)
{
    /// <summary>Runs a step of the start; a file-system failure becomes a problem that names the step.</summary>
    public static T Guard<T>(string what, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            throw new StartupProblem(what + " (" + OneLine(ex) + ")", ex);
        }
    }

    public static bool IsFileFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>The exception's message on one line.</summary>
    public static string OneLine(Exception ex) => string.Join(' ', ex.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).TrimEnd('.');
}
