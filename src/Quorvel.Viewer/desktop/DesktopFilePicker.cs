using System.Diagnostics;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The desktop's own file dialog: zenity, else kdialog, whichever is on PATH, started with its arguments as a list
/// (no shell sees the title or the filter). Both exit with 1 when the user cancels. A dialog still open when the
/// app ends is ended with it.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker, IDisposable
{
    private readonly FileFilter filter;
    private readonly string? program;
    private readonly object gate = new();
    private Process? running;

    /// <param name="filter">The files offered; each extension is matched in lower and in upper case.</param>
    /// <param name="searchPath">The PATH to look in; the process's own when null.</param>
    public DesktopFilePicker(FileFilter filter, string? searchPath = null)
    {
        this.filter = filter;
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        program = Find("zenity", path) ?? Find("kdialog", path);
        AppDomain.CurrentDomain.ProcessExit += EndChild;
    }

    /// <summary>The dialog program found, or null.</summary>
    public string? Program => program;

    /// <summary>Each extension in lower and upper case, as glob patterns.</summary>
    public IEnumerable<string> Patterns() =>
        filter.Extensions.SelectMany(e => new[] { "*" + e.ToLowerInvariant(), "*" + e.ToUpperInvariant() });

    public PickResult PickFile(string title)
    {
        if (program is null)
        {
            return PickResult.Failed("neither zenity nor kdialog is on PATH");
        }

        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in Arguments(Path.GetFileName(program), title))
        {
            start.ArgumentList.Add(argument);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex)
        {
            return PickResult.Failed(Path.GetFileName(program) + " could not start: " + ex.Message);
        }

        using (process)
        {
            lock (gate)
            {
                running = process;
            }

            // The error stream is drained too, so a chatty dialog cannot block on a full pipe.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            errors.Wait();
            lock (gate)
            {
                running = null;
            }

            return process.ExitCode switch
            {
                0 => FirstLine(output) is { } picked ? PickResult.Picked(picked) : PickResult.Cancelled,
                1 => PickResult.Cancelled,
                var code => PickResult.Failed(Path.GetFileName(program) + " exited with code " + code),
            };
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= EndChild;
        EndChild(null, EventArgs.Empty);
    }

    private IEnumerable<string> Arguments(string name, string title)
    {
        var patterns = string.Join(' ', Patterns());
        return name == "kdialog"
            ? ["--title", title, "--getopenfilename", ".", filter.Name + " (" + patterns + ")"]
            : ["--file-selection", "--title=" + title, "--file-filter=" + filter.Name + " | " + patterns];
    }

    /// <summary>The picked path is the first line; anything after it (a dialog's chatter) is not a path.</summary>
    private static string? FirstLine(string output)
    {
        var line = output.Split('\n')[0].TrimEnd('\r');
        return line.Length == 0 ? null : line;
    }

    private static string? Find(string name, string searchPath)
    {
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private void EndChild(object? sender, EventArgs e)
    {
        lock (gate)
        {
            try
            {
                if (running is { HasExited: false })
                {
                    running.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
                // It ended on its own meanwhile.
            }
        }
    }
}
