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

    /// <summary>Keeps the last lines in memory so tests and the app can look at what was logged.</summary>
    public int RecentCapacity { get; set; } = 2000;

    public bool WriteToConsole { get; set; } = true;

    public event Action<LogLevel, string>? LineWritten;

    public void AttachFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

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

            if (WriteToConsole)
            {
                Console.Out.WriteLine(line);
            }

            file?.WriteLine(line);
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
            file?.Dispose();
            file = null;
        }
    }
}
