/*
 * Checks how a missing or unusable display is found. Missing judges by the names its lookup
 * function returns, so the theory can feed it values without touching the real environment, while
 * Problem and ProblemInBackground try the display itself and return null when it works.
 */
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    [InlineData(":1", "wayland-0", false)]
    public void ADisplayIsMissingOnlyWhenNeitherKindIsNamed(string? x, string? wayland, bool missing)
    {
        // Null and the empty string both count as not named, and one named kind is enough for no
        // message.
        var line = DisplayCheck.Missing(name => name switch { "DISPLAY" => x, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Equal(missing, line is not null);
        if (line is not null)
        {
            Assert.Contains("no display", line);
            Assert.Contains("desktop session", line);
            Assert.Contains("xvfb-run -a scripts/run.sh", line);
            Assert.DoesNotContain('\n', line);
        }
    }

    [DisplayFact]
    public void TheDisplayOfTheTestsOpensWithOpenGl() => Assert.Null(DisplayCheck.Problem());

    [DisplayFact]
    public async Task TheDisplayTestedOnAnotherThreadOpensWithOpenGlAndLeavesWindowsToOpenHere()
    {
        Assert.Null(await DisplayCheck.ProblemInBackground());

        // Running a host here, after the check on the other thread, shows that the check left
        // nothing behind that stops this thread from opening a window.
        var world = new World(new Log { WriteToConsole = false });
        using var host = new DesktopHost(new DesktopOptions { Frames = 2, FixedFrameTime = 0.05f }, world.Log);
        host.Run(world);
        Assert.Equal(2, world.Time.FrameCount);
        Assert.True(host.DrawnFrames >= 1);
    }
}
