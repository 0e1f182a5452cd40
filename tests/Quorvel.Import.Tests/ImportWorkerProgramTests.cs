/*
 * Starts the import worker as a separate process and checks its contract: the model on standard
 * output, messages on standard error, and an exit code that tells success, bad usage and failed
 * import apart. RunWorker finds the executable, passes the arguments, collects both streams and
 * waits for the end. The tests then decode what it returns with the serializer and the failure
 * parser.
 */
using System.Diagnostics;
using Quorvel.Import.Fbx;
using Quorvel.Import.Serialization;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>Runs the real worker executable the way the client does, and also on its own.</summary>
public sealed class ImportWorkerProgramTests
{
    [Fact]
    public void WithoutAnOutputFileTheModelGoesToStandardOutput()
    {
        var (exitCode, output, _) = RunWorker(TestData.Model("fbx/maya_cube_7500_ascii.fbx"));

        Assert.Equal(0, exitCode);
        var model = ImportedModelSerializer.Read(new MemoryStream(output));
        Assert.Equal("maya_cube_7500_ascii", model.Name);
        Assert.Equal(12, model.TriangleCount);
    }

    /// <summary>
    /// The cases cover no file, a second file, a limit that is not a number, and an option without
    /// its value. Each must be refused with the usage code and a message that says what is wrong.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "No model file")]
    [InlineData(new[] { "a.fbx", "b.fbx" }, "Unexpected argument")]
    [InlineData(new[] { "a.fbx", "--max-vertices", "many" }, "whole number")]
    [InlineData(new[] { "a.fbx", "--output" }, "needs a value")]
    [InlineData(new[] { "a.fbx", "--max-resident-mb", "lots" }, "whole number")]
    public void BadCommandLinesExitWithTheUsageCode(string[] arguments, string messagePart)
    {
        var (exitCode, _, errors) = RunWorker(arguments);

        Assert.Equal(WorkerProtocol.UsageExitCode, exitCode);
        Assert.Contains(messagePart, errors);
    }

    [Fact]
    public void MissingInputExitsWithTheFailureCodeAndAMessage()
    {
        var (exitCode, _, errors) = RunWorker("/nonexistent/model.fbx");

        Assert.Equal(WorkerProtocol.ImportFailedExitCode, exitCode);
        Assert.Contains("does not exist", errors);
    }

    [Fact]
    public void AWorkerPastItsMemoryLimitEndsWithALimitFailure()
    {
        var (exitCode, _, errors) = RunWorker(TestData.Model("fbx/huesitos.fbx"), "--max-resident-mb", "1");

        Assert.Equal(WorkerProtocol.ImportFailedExitCode, exitCode);
        // The error text is parsed back into a failure, which shows that its kind survives the way
        // between the processes and not just its wording.
        var failure = WorkerProtocol.ParseFailure(errors);
        Assert.Equal(ImportFailureKind.Limit, failure.Kind);
        Assert.Contains("memory", failure.Message, StringComparison.Ordinal);
    }

    private static (int ExitCode, byte[] Output, string Errors) RunWorker(params string[] arguments)
    {
        var command = WorkerLocator.Locate(null, AppContext.BaseDirectory);
        // Redirecting the streams requires UseShellExecute to be off.
        var info = new ProcessStartInfo(command.FileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in command.LeadingArguments.Concat(arguments))
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Errors are read in the background while output is copied below. Reading one stream after
        // the other could deadlock, with the worker blocked on a full error pipe while the test
        // waits for its output to end.
        var errors = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        // The model is binary, so the raw stream is copied; reading it as text would damage the
        // bytes. The copy returns once the worker's output is closed.
        process.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(process.WaitForExit(60_000), "the worker did not exit");
        return (process.ExitCode, output.ToArray(), errors.Result);
    }
}
