/*
 * Checks that a chosen path is judged by the kind of file behind it before its content is touched.
 * Make creates the special file for a case, FileKinds.Of must name its kind even through a
 * symbolic link, and choosing it must end in the dialog with no request and no private copy. The
 * last two tests call PrivateCopy.Make directly, past that refusal, and check that a copy stopped
 * by its limit or by cancellation leaves no target file.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Quorvel.Engine.Storage;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>Folders, pipes, sockets and devices chosen as models, also behind links: refused at once, nothing read.</summary>
public sealed class NonRegularFileTests : IDisposable
{
    private readonly LoadingScene scene = new();
    /// <summary>
    /// Held in a field so that the socket stays open until the test is over.
    /// </summary>
    private Socket? socket;

    public void Dispose()
    {
        socket?.Dispose();
        scene.Dispose();
    }

    public static TheoryData<string, bool, FileKind> Cases => new()
    {
        { "pipe", false, FileKind.Pipe },
        { "pipe", true, FileKind.Pipe },
        { "zero", false, FileKind.Device },
        { "zero", true, FileKind.Device },
        { "socket", false, FileKind.Socket },
        { "socket", true, FileKind.Socket },
        { "folder", false, FileKind.Folder },
        { "folder", true, FileKind.Folder },
    };

    /// <summary>
    /// Gives the special file a model's extension, so its name is no reason to refuse it. The
    /// device is the system's own /dev/zero, which needs no creating.
    /// </summary>
    private string Make(string what)
    {
        var path = Path.Combine(scene.SourceFolder, what + ".stl");
        switch (what)
        {
            case "pipe":
                ProgramRunner.Run("mkfifo", path).Succeeded();

                break;
            case "zero":
                return "/dev/zero";
            case "socket":
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }

        return path;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ANonRegularFileIsRefusedAtOnceWithoutACopyOrARead(string what, bool throughLink, FileKind kind)
    {
        var target = Make(what);
        var path = target;
        if (throughLink)
        {
            path = Path.Combine(scene.SourceFolder, "link-to-" + what + ".stl");
            File.CreateSymbolicLink(path, target);
        }

        Assert.Equal(kind, FileKinds.Of(path));
        // Opening a pipe that has no writer blocks, and /dev/zero never ends, so a quick return
        // shows that neither was read.
        var clock = Stopwatch.StartNew();
        scene.Choose(path);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Equal(InvokeFileBrowser.NotAFileMessage, scene.DialogText);
        Assert.Contains(FileKinds.Describe(kind), scene.Dialog.Detail, StringComparison.Ordinal);
        Assert.Empty(scene.Fake.Requests);
        // GetFiles throws on a missing folder, so a data folder that does not exist counts as
        // empty.
        Assert.Empty(Directory.Exists(scene.DataFolder) ? Directory.GetFiles(scene.DataFolder) : []);
        scene.AssertFailedLoad();
    }

    [Fact]
    public void ARegularFileAndALinkToOneAreFilesAndAMissingOneIsMissing()
    {
        var file = scene.SourceFile("model.stl", [1, 2, 3]);
        var link = Path.Combine(scene.SourceFolder, "link.stl");
        File.CreateSymbolicLink(link, file);

        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
        Assert.Equal(FileKind.Regular, FileKinds.Of(link));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(scene.SourceFolder, "gone.stl")));
    }

    [Fact]
    public void ACopyStopsAtTheLimitWhateverTheSourceClaimedAndLeavesNothing()
    {
        var target = Path.Combine(scene.DataFolder, "zero.stl");

        // The device reports a length of 0 yet yields bytes without end, so the limit has to act
        // on the bytes copied. A limit of 1 gives the message for 2.
        var error = Assert.Throws<LoadFailure>(() => PrivateCopy.Make("/dev/zero", target, 1, CancellationToken.None));

        Assert.Equal(InvokeFileBrowser.TooLargeMessage(2), error.Message);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void ACancelledCopyLeavesNothing()
    {
        var source = scene.SparseSourceFile("big.stl", 8L << 20);
        var target = Path.Combine(scene.DataFolder, "big.stl");

        // The token is cancelled before the call and 8 MiB lies under the limit, so cancellation,
        // not size, stops this copy.
        Assert.Throws<OperationCanceledException>(() => PrivateCopy.Make(source, target, 200, new CancellationToken(canceled: true)));
        Assert.False(File.Exists(target));
    }
}
