/*
 * Pins how WindowFit.Within caps a requested size: width and height are limited separately, so the
 * proportions may change.
 */
using Quorvel.Desktop.Window;

namespace Quorvel.Desktop.Tests;

public sealed class WindowFitTests
{
    /// <summary>
    /// A 0 × 0 screen does not shrink the window to nothing: 3000 × 3000 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 1920, 1080, 1280, 800)]
    [InlineData(100_000, 800, 1920, 1080, 1920, 800)]
    [InlineData(1280, 5000, 1920, 1080, 1280, 1080)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 3000, 0, 0, 3000, 3000)]
    public void AWindowLargerThanTheScreenIsLimitedToItSideBySide(int width, int height, int screenWidth, int screenHeight, int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), WindowFit.Within(width, height, (screenWidth, screenHeight)));

    [Fact]
    public void WithoutAKnownScreenTheSizeStaysAsAskedFor() => Assert.Equal((4000, 3000), WindowFit.Within(4000, 3000, null));
}
