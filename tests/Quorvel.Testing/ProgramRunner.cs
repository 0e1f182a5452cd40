using System.Diagnostics;

namespace Quorvel.Testing;

/// <summary>
/// Runs a command-line program to its end and collects what it writes. Both streams are read at once, so a program
/// that fills one while the other is being read never stalls.
/// </summary>
public static class ProgramRunner
{
    /// <param name="environment">Variables set for the program; a null value removes the variable.</param>
    public static ProgramResult Run(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new ProgramResult(string.Join(' ', arguments.Prepend(program)), process.ExitCode, output, errors.Result);
    }

    public static ProgramResult Run(string program, params string[] arguments) => Run(program, arguments, null);
}
