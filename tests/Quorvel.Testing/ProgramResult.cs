namespace Quorvel.Testing;

/// <summary>What a program run to its end left behind: its exit code and what it wrote on each stream.</summary>
public sealed record ProgramResult(string Command, int ExitCode, string Output, string Errors)
{
    /// <summary>Both streams, the standard output first, for a failure's message.</summary>
    public string AllOutput => Output + Errors;

    /// <summary>Fails the test, with the command and what it wrote, unless the program exited with 0.</summary>
    public ProgramResult Succeeded()
    {
        Assert.True(ExitCode == 0, $"{Command} exited with {ExitCode}:\n{AllOutput}");
        return this;
    }
}
