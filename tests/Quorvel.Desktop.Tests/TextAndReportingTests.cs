/*
 * Checks how TextLayout wraps and shortens text and how often ErrorReporter logs a failure, all
 * without a window. The layout tests measure with Advance, so a limit of 75 holds seven
 * characters, and turn the resulting code points back into strings to compare them.
 */
using Quorvel.Desktop.Typesetting;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;

namespace Quorvel.Desktop.Tests;

public sealed class TextAndReportingTests
{
    /// <summary>Every character is 10 wide, so widths are easy to follow.</summary>
    private static float Advance(int codePoint) => 10f;

    /// <summary>
    /// At 75, "one two" (70) fits but the whole text (130) does not. A word wider than the limit
    /// stays whole on a line of its own.
    /// </summary>
    [Theory]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("unbreakableword and", 50f, new[] { "unbreakableword", "and" })]
    [InlineData("first\nsecond line", 1000f, new[] { "first", "second line" })]
    [InlineData("a  b", 1000f, new[] { "a  b" })]
    public void LinesBreakAtSpacesToFitAndAtLineBreaks(string text, float width, string[] expected)
    {
        var lines = TextLayout.Lines(text, Advance, width);

        Assert.Equal(expected, lines.Select(l => string.Concat(l.CodePoints.Select(char.ConvertFromUtf32))));
        // The space dropped at a break must not be counted: "one two" is 70 wide, not 80.
        Assert.All(lines, l => Assert.Equal(l.CodePoints.Length * 10f, l.Width));
    }

    [Fact]
    public void WithoutWrappingAParagraphStaysOnOneLine()
    {
        var lines = TextLayout.Lines("a long line of text", Advance, null);

        Assert.Equal("a long line of text", string.Concat(Assert.Single(lines).CodePoints.Select(char.ConvertFromUtf32)));
    }

    /// <summary>
    /// A text exactly as wide as the limit stays uncut: 20 characters in 200. The longer path keeps
    /// 8 characters, the ellipsis and 11 more, which is 20 again.
    /// </summary>
    [Theory]
    [InlineData("/home/user/model.glb", 200f, "/home/user/model.glb")]
    [InlineData("/home/user/models/for/the/show/duck.glb", 200f, "/home/us…ow/duck.glb")]
    [InlineData("/home/user/models/for/the/show/duck.glb", 100f, "/hom…k.glb")]
    [InlineData("abcdef", 30f, "a…f")]
    public void ALineTooWideLosesItsMiddleToAnEllipsisAndFits(string text, float width, string expected)
    {
        var line = TextLayout.CutMiddle(Assert.Single(TextLayout.Lines(text, Advance, null)), Advance, width);

        Assert.Equal(expected, string.Concat(line.CodePoints.Select(char.ConvertFromUtf32)));
        Assert.True(line.Width <= width, $"{line.Width} wide in {width}");
        Assert.Equal(line.CodePoints.Length * 10f, line.Width);
    }

    [Fact]
    public void CharactersOutsideTheBasicPlaneCountAsOne()
    {
        // The emoji is a surrogate pair: four chars in the string, three code points.
        var line = Assert.Single(TextLayout.Lines("a\U0001F600b", Advance, null));

        Assert.Equal(['a', 0x1F600, 'b'], line.CodePoints);
    }

    [Fact]
    public void ARepeatingFailureIsLoggedOnceThenNowAndThen()
    {
        var log = new Log { WriteToConsole = false };
        var reporter = new ErrorReporter(log);

        for (var i = 0; i < ErrorReporter.RepeatInterval * 2; i++)
        {
            // Guard has to swallow the exception, or the first pass would end the test.
            reporter.Guard("Drawing", () => throw new InvalidOperationException("same"));
        }

        reporter.Guard("Drawing", () => throw new InvalidOperationException("different"));

        Assert.Equal(3, log.RecentLines().Count(l => l.Contains("same")));
        Assert.Single(log.RecentLines(), l => l.Contains("different"));
    }
}
