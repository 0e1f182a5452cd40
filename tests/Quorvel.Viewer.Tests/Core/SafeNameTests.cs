/*
 * Checks how file names with control characters are made fit for the log and for a private copy.
 * SafeName is tested on its own: Quoted escapes such characters, and ForCopy puts an underscore in
 * place of each. Two further tests send names with a line break through a loading scene, one
 * failing at the request and one after the copy is made, and check that no log line is broken in
 * two.
 */
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

public sealed class SafeNameTests
{
    /// <summary>
    /// A backslash is doubled in the quoted form, so a name with a real backslash before an n
    /// cannot be taken for one with a line break; the copy keeps it as it is.
    /// </summary>
    [Theory]
    [InlineData("model.stl", "'model.stl'", "model.stl")]
    [InlineData("two\nlines.stl", "'two\\nlines.stl'", "two_lines.stl")]
    [InlineData("tab\there\r.obj", "'tab\\there\\r.obj'", "tab_here_.obj")]
    [InlineData("bell\u0007\u001b[31m.glb", "'bell\\u0007\\u001b[31m.glb'", "bell__[31m.glb")]
    [InlineData("back\\slash\n", "'back\\\\slash\\n'", "back\\slash_")]
    public void ControlCharactersAreEscapedForTheLogAndReplacedForTheCopy(string name, string quoted, string copy)
    {
        Assert.Equal(quoted, SafeName.Quoted(name));
        Assert.Equal(copy, SafeName.ForCopy(name));
        Assert.DoesNotContain('\n', SafeName.ForLog("/folder/" + name));
    }

    [Fact]
    public void AFailedRequestForANameWithALineBreakIsLoggedOnOneLine()
    {
        using var scene = new LoadingScene();

        // No such file exists, so the request itself fails.
        scene.Choose(Path.Combine(scene.SourceFolder, "gone\nfake-line.stl"));

        var line = Assert.Single(scene.Harness.Log.RecentLines(), l => l.StartsWith("[error] The load request failed", StringComparison.Ordinal));
        Assert.Contains("gone\\nfake-line.stl", line, StringComparison.Ordinal);
        Assert.DoesNotContain(scene.Harness.Log.RecentLines(), l => l.Contains('\n'));
    }

    [Fact]
    public void APlainPathIsLoggedAsItIs() => Assert.Equal("/a b/model.stl", SafeName.ForLog("/a b/model.stl"));

    [Fact]
    public void AFileWithALineBreakInItsNameIsCopiedUnderASafeNameLoggedOnOneLineAndRemovedAfterAFailure()
    {
        using var scene = new LoadingScene();
        var path = scene.SourceFile("two\nlines.stl", [1, 2, 3]);

        scene.Choose(path);

        var request = Assert.Single(scene.Fake.Requests);
        Assert.Equal(Path.Combine(scene.DataFolder, "two_lines.stl"), request.Path);
        // Checked before the error is reported, or the file's absence afterwards would prove
        // nothing.
        Assert.True(File.Exists(request.Path));
        Assert.True(scene.Logged(SafeName.Quoted(path)));
        Assert.DoesNotContain(scene.Harness.Log.RecentLines(), l => l.Contains('\n'));

        scene.Fake.ReportError(new IOException("broken"));

        Assert.False(File.Exists(request.Path));
    }
}
