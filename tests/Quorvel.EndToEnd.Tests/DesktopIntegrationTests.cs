/*
 * Starts the viewer as a separate process and checks, from its exit code, log and output, how it
 * treats plain path arguments and a display it cannot use. Runs that open a window end through
 * --quit-after-load or at the frame count given to Run, and a failed load must not end them early.
 * Without a usable display the run must end with code 3 and a single error line.
 */
using System.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The viewer as a desktop application: files given as plain arguments, no display, the installer.</summary>
public class DesktopIntegrationTests
{
    /// <summary>
    /// Upper bound for runs that normally end sooner through --quit-after-load.
    /// </summary>
    private const int FrameLimit = 1200;

    [DisplayFact]
    public void AModelGivenAsAPlainArgumentIsOpened()
    {
        using var viewer = new ViewerProcess().Run(FrameLimit, TestData.Model("glb/Duck.glb"), "--quit-after-load");
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("Model placed: Duck.glb", viewer.Log);
    }

    [DisplayFact]
    public void OfTwoPlainArgumentsTheFirstIsOpenedAndTheLogSaysTheOtherWasIgnored()
    {
        var second = TestData.Model("stl/unit_sphere.STL");
        using var viewer = new ViewerProcess().Run(FrameLimit, TestData.Model("glb/Duck.glb"), second, "--quit-after-load");
        Assert.Contains("Model placed: Duck.glb", viewer.Log);
        Assert.Contains("ignored " + second, viewer.Log);
        // The trailing " (" matters: the ignored message already contains this file's name, so
        // searching for the bare name would match that line.
        Assert.DoesNotContain("unit_sphere.STL (", viewer.Log);
    }

    [DisplayTheory]
    [InlineData("missing", "Unexpected Error")]
    [InlineData("folder", "Only files can be loaded")]
    public void APlainArgumentThatIsNoFileShowsTheFailedLoadAndTheStartModelStays(string kind, string message)
    {
        using var viewer = new ViewerProcess();
        // For "missing" nothing is created here, and for "folder" a directory takes the name, so
        // both cases share a valid model extension.
        var path = Path.Combine(viewer.Folder, "model.glb");
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }

        viewer.Run(180, path);
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("Dialog Error: " + message, viewer.Log);
        Assert.DoesNotContain("Model placed: model.glb", viewer.Log);
        // Reaching all 180 frames shows that the viewer kept running after the error dialog
        // appeared.
        Assert.Contains("Frames: 180 ticks", viewer.Log);
    }

    /// <summary>
    /// A plain Fact, since the test removes the display variables itself and so also runs where
    /// none is set.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheViewerSaysSoInOneLineAndFails()
    {
        using var viewer = new ViewerProcess { Unset = { "DISPLAY", "WAYLAND_DISPLAY" } }.Run(60);
        Assert.Equal(3, viewer.ExitCode);
        var line = Assert.Single(viewer.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("desktop session", line);
        Assert.Contains("xvfb-run -a scripts/run.sh", line);
        Assert.DoesNotContain("GLFW", viewer.Output);
        Assert.False(File.Exists(viewer.ScreenshotPath));
    }

    [Theory]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "3.0", "refuses an OpenGL 3.3 context")]
    [InlineData("DISPLAY", ":97", "the display :97 cannot be opened")]
    public void ADisplayThatCannotGiveTheWindowEndsTheRunWithItsReason(string variable, string value, string reason)
    {
        // The display is tested while the scene is built; its answer must still stop the run before any window.
        using var viewer = new ViewerProcess { Environment = { [variable] = value } }.Run(60);
        Assert.Equal(3, viewer.ExitCode);
        // Only [error] lines are counted here, so other output may surround the reason, unlike the
        // run without a display, where one line is all that may appear.
        var line = Assert.Single(viewer.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Contains("xvfb-run -a scripts/run.sh", line);
        Assert.DoesNotContain("GLFW", viewer.Output);
        Assert.DoesNotContain("First frame rendered", viewer.Log);
        Assert.False(File.Exists(viewer.ScreenshotPath));
    }
}
