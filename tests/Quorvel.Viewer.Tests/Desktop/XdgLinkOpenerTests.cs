/*
 * Starts the link opener with a shell script in place of the desktop's program and checks which
 * arguments reach it, then checks that a missing program ends in a log line.
 */
using System.Runtime.Versioning;
using Quorvel.Engine.Diagnostics;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;

namespace Quorvel.Viewer.Tests.Desktop;

public class XdgLinkOpenerTests
{
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheOpenerGetsTheAddressAsItsOneArgument()
    {
        using var folder = new TempFolder();
        var output = folder.File("args.txt");
        // Writes the argument count and then each argument on its own line. The rename comes last,
        // so the awaited file appears only when complete.
        var script = folder.Write("opener.sh", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var log = new Log { WriteToConsole = false };

        new XdgLinkOpener(log, script).Open(new Uri("https://example.org/a b;rm -rf ~"));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The script runs in a process of its own, so its result is awaited for up to ten seconds.
        while (!File.Exists(output) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        // The count of 1 shows that neither the space nor the semicolon split the address; spaces
        // arrive escaped as %20.
        Assert.Equal(["1", "https://example.org/a%20b;rm%20-rf%20~"], File.ReadAllLines(output));
    }

    [Fact]
    public void AMissingOpenerIsALogLine()
    {
        using var log = new Log { WriteToConsole = false };
        // An exception out of Open would fail the test here, before the log is read.
        new XdgLinkOpener(log, "/nonexistent/quorvel-opener").Open(new Uri("https://example.org/"));
        Assert.True(log.Contains("is not available"));
    }
}
