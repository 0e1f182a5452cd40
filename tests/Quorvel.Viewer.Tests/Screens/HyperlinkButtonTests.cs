using System.Runtime.Versioning;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class HyperlinkButtonTests
{
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    private static (SceneHarness Scene, HyperlinkButton Link, RecordingOpener Opener) WordMark(string hyperlink)
    {
        var s = new SceneHarness(new ViewerConfig(Hyperlink: hyperlink));
        s.Step();
        var link = s.World.FindObjectsOfType<HyperlinkButton>().Single();
        var opener = new RecordingOpener();
        link.linkOpener = opener;
        return (s, link, opener);
    }

    [Theory]
    [InlineData("https://quorvel.example/", "https://quorvel.example/")]
    [InlineData("http://example.org/a b?x=1&y=2", "http://example.org/a%20b?x=1&y=2")]
    [InlineData("  HTTPS://Example.org/Path  ", "https://example.org/Path")]
    public void AClickOnTheWordMarkOpensAWebAddress(string hyperlink, string opened)
    {
        var (s, link, opener) = WordMark(hyperlink);
        using var _ = s;
        link.button!.OnPointerClick();
        Assert.Equal([opened], opener.Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/home/user/model.obj")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    [InlineData("mailto:someone@example.org")]
    public void AnythingButAWebAddressIsRefusedWithALogLine(string hyperlink)
    {
        var (s, link, opener) = WordMark(hyperlink);
        using var _ = s;
        link.ButtonPressed();
        Assert.Empty(opener.Opened);
        Assert.True(s.Log.Contains("only http and https addresses are opened"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheOpenerGetsTheAddressAsItsOneArgument()
    {
        using var folder = new TempFolder();
        var output = folder.File("args.txt");
        var script = folder.Write("opener.sh", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var log = new Log { WriteToConsole = false };

        new XdgLinkOpener(log, script).Open(new Uri("https://example.org/a b;rm -rf ~"));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(output) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        Assert.Equal(["1", "https://example.org/a%20b;rm%20-rf%20~"], File.ReadAllLines(output));
    }

    [Fact]
    public void AMissingOpenerIsALogLine()
    {
        using var log = new Log { WriteToConsole = false };
        new XdgLinkOpener(log, "/nonexistent/quorvel-opener").Open(new Uri("https://example.org/"));
        Assert.True(log.Contains("is not available"));
    }
}
