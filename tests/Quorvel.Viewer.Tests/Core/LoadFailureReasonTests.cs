/*
 * Checks the sentence that LoadFailureReason.Of makes of an exception met while a model file is
 * copied into the app's data folder. The cases hold {source} and {folder} as marks, which the test
 * replaces with the real paths, since the temporary folder is known only at run time.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Tests.Core;

public sealed class LoadFailureReasonTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The exception alone is not enough: a missing directory is blamed on the source if that file
    /// is gone, and on the data folder if it is there. Among the IOExceptions the error number
    /// decides: 28 and 122 mean a full disk, 30 an unwritable folder, and 5 falls through to the
    /// exception's own words. An exception that is not about files gives null.
    /// </summary>
    public static TheoryData<string, Exception, string?> Failures => new()
    {
        { "missing", new FileNotFoundException("Could not find file"), "No such file: {source}" },
        { "missing", new DirectoryNotFoundException("Could not find a part of the path"), "No such file: {source}" },
        { "present", new UnauthorizedAccessException("Access denied"), "The app's data folder cannot be written: {folder}" },
        { "present", new DirectoryNotFoundException("Could not find a part of the path"), "The app's data folder cannot be written: {folder}" },
        { "present", new IOException("No space left on device", 28), "The disk is full: the copy of 'model.stl' does not fit into {folder}" },
        { "present", new IOException("Disk quota exceeded", 122), "The disk is full: the copy of 'model.stl' does not fit into {folder}" },
        { "present", new IOException("Read-only file system", 30), "The app's data folder cannot be written: {folder}" },
        { "present", new IOException("Input/output error", 5), "'model.stl' could not be read or copied: Input/output error" },
        { "present", new InvalidOperationException("the loader is busy"), null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFileSystemFailureIsNamedInPlainWords(string state, Exception failure, string? reason)
    {
        var source = state == "missing" ? temp.File("model.stl") : temp.Write("model.stl", "solid");
        var folder = temp.File("data");
        Assert.Equal(reason?.Replace("{source}", source).Replace("{folder}", folder), LoadFailureReason.Of(failure, source, folder));
    }
}
