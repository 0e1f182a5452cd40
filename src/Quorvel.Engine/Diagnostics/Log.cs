namespace Quorvel.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: every line goes to standard output and, when a file is attached, to that file.
/// Thread-safe, because background loaders and encoders report through it too.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> recent = new();
    private TextWriter? file;
    private string? filePath;

    /// <summary>Keeps the last lines in memory so tests and the app can look at what was logged.</summary>
    public int RecentCapacity { get; set; } = 2000;

    public bool WriteToConsole { get; set; } = true;

    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Where a problem with the log itself is told: once, since the log cannot carry it.</summary>
    public TextWriter ProblemOutput { get; set; } = Console.Error;

    /// <summary>
    /// Also writes every line to this file. A file that cannot be made (its folder is a file, no permission, a full
    /// disk) is told once on <see cref="ProblemOutput"/> and the log goes on without it; false then.
    /// </summary>
    public bool AttachFile(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var opened = new StreamWriter(path, append: false) { AutoFlush = true };
            lock (gate)
            {
                CloseFile();
                file = opened;
                filePath = path;
            }

            return true;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            TellProblem("The log file " + path + " cannot be written (" + ex.Message + "); the viewer goes on without it.");
            return false;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Written to the log file only: details such as a stack trace, which would bury the one line the terminal
    /// gets about the same failure.
    /// </summary>
    public void Detail(string message)
    {
        lock (gate)
        {
            WriteToFile("[detail] " + message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        };
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > RecentCapacity)
            {
                recent.RemoveRange(0, recent.Count - RecentCapacity);
            }

            WriteOut(line);
            WriteToFile(line);
        }

        LineWritten?.Invoke(level, message);
    }

    public IReadOnlyList<string> RecentLines()
    {
        lock (gate)
        {
            return recent.ToArray();
        }
    }

    public bool Contains(string text) => RecentLines().Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (gate)
        {
            CloseFile();
        }
    }

    private static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    // Called under the gate.
    private void WriteOut(string line)
    {
        if (!WriteToConsole)
        {
            return;
        }

        try
        {
            Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // The terminal or pipe is gone; the file, where there is one, still gets the lines.
            WriteToConsole = false;
        }
    }

    // Called under the gate. A disk that fills up during the run ends the file, not the app.
    private void WriteToFile(string line)
    {
        if (file is null)
        {
            return;
        }

        try
        {
            file.WriteLine(line);
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            var path = filePath;
            CloseFile();
            TellProblem("The log file " + path + " cannot be written any more (" + ex.Message + "); the viewer goes on without it.");
        }
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            // Its last buffered line could not be flushed to a full disk; the file is let go all the same.
        }

        file = null;
        filePath = null;
    }

    private void TellProblem(string problem)
    {
        try
        {
            ProblemOutput.WriteLine(problem);
        }
        catch (IOException)
        {
            // Nowhere left to tell it.
        }
    }
}
