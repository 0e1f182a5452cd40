/*
 * Runs the real viewer with arguments it must refuse or cut down, and judges it from outside by
 * exit code, output, log and screenshot. A refused argument must end the process with code 2
 * before a first frame, while an oversized window is an ordinary run that ends with 0.
 */
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>What the command line cannot mean is refused before any window opens; a window too large for the screen is limited.</summary>
public class CommandLineRefusalTests
{
    [DisplayTheory]
    [InlineData(new[] { "--width", "-5" }, "--width takes a whole number of 1 or more")]
    [InlineData(new[] { "--height", "0" }, "--height takes a whole number of 1 or more")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--api-level", "0" }, "--api-level takes a whole number of 1 or more")]
    public void ARefusedArgumentExitsWithCode2AMessageAndTheUsageLine(string[] args, string said)
    {
        using var viewer = new ViewerProcess();

        viewer.Start(60, args).WaitForExit();

        Assert.Equal(2, viewer.ExitCode);
        var lines = viewer.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single returns the one [error] line it finds, so a second error line fails the
        // test even when the expected message is there.
        Assert.Contains(said, Assert.Single(lines, l => l.StartsWith("[error]", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("Usage: quorvel-viewer", StringComparison.Ordinal));
        Assert.DoesNotContain("First frame rendered", viewer.Log);
        Assert.False(File.Exists(viewer.ScreenshotPath));
    }

    [DisplayFact]
    public void AWindowLargerThanTheScreenOpensAtTheScreensSize()
    {
        // Both sides exceed the display, so the expected 1920 × 1080 holds only on a screen of
        // that size.
        using var viewer = new ViewerProcess().Run(30, "--width", "100000", "--height", "100000");

        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("is larger than the screen; it opens at 1920 × 1080", viewer.Log);
        var shot = viewer.Screenshot();
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
    }
}
