/*
 * Checks that the word mark's link button opens only http and https addresses, and writes a log
 * line when it refuses one or has nothing to open it with. WordMark builds a scene with a given
 * link and a RecordingOpener in place of a real browser, so tests read what would have been
 * opened. The button is worked through its click handler, through a real pointer position, or by
 * calling ButtonPressed.
 */
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.Tests.Platform;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Screens;

public class HyperlinkButtonTests
{
    /// <summary>
    /// Keeps the AbsoluteUri of each address, so expected values are in normalised form: a space
    /// becomes %20 and the scheme and host turn lower case, while the case of the path stays.
    /// </summary>
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    private static (SceneHarness Scene, HyperlinkButton Link, RecordingOpener Opener) WordMark(string hyperlink)
    {
        var opener = new RecordingOpener();
        var s = new SceneHarness(new ViewerConfig(Hyperlink: hyperlink), services: (_, _) => TestServices.With(new FakeModelLoader()) with { LinkOpener = opener });
        s.Step();
        return (s, s.World.FindObjectsOfType<HyperlinkButton>().Single(), opener);
    }

    [Theory]
    [InlineData("https://quorvel.example/", "https://quorvel.example/")]
    [InlineData("http://example.org/a b?x=1&y=2", "http://example.org/a%20b?x=1&y=2")]
    [InlineData("  HTTPS://Example.org/Path  ", "https://example.org/Path")]
    public void AClickOnTheWordMarkOpensAWebAddress(string hyperlink, string opened)
    {
        var (s, link, opener) = WordMark(hyperlink);
        // The harness comes out of a tuple, so it is bound to a using variable here to be disposed
        // when the test ends.
        using var _ = s;
        link.button!.OnPointerClick();
        Assert.Equal([opened], opener.Opened);
    }

    [Fact]
    public void APointerTapOnTheWordMarkOpensTheLink()
    {
        var (s, _, opener) = WordMark("https://quorvel.example/");
        using var _ = s;
        // The centre is worked out from the computed layout, so the tap goes through hit testing
        // and would fail if something covered the mark.
        var mark = UiLayout.Compute(s.World).Single(p => p.Rect.GameObject.Name == "WordMark");
        var centre = mark.ScreenPoint(mark.LocalMin + mark.Size / 2);

        s.Input.PointAndClick(centre);

        Assert.Equal(["https://quorvel.example/"], opener.Opened);
    }

    /// <summary>
    /// The rows include well-formed addresses with other schemes, such as ftp and mailto, a bare
    /// file path, and a host name without a scheme. Being parseable as an address is therefore not
    /// enough; the scheme decides.
    /// </summary>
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
    public void WithoutAnOpenerALinkIsOnlyALogLine()
    {
        // These services are given no LinkOpener. The press must then end in its own log line
        // instead of an exception.
        using var s = new SceneHarness(services: (_, _) => TestServices.With(new FakeModelLoader()));
        s.Step();
        s.World.FindObjectsOfType<HyperlinkButton>().Single().ButtonPressed();
        Assert.True(s.Log.Contains("there is no way to open links here"));
    }
}
