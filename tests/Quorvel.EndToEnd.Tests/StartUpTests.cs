using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

public class StartUpTests
{
    // The scene's background: black, the first of the background colours.
    private static readonly (int R, int G, int B) Background = (0, 0, 0);

    [DisplayFact]
    public void StartModelIsDrawnCentredAtItsSizeWithTheObjectPanel()
    {
        using var viewer = new ViewerProcess().Run(20);
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("First frame rendered", viewer.Log);
        var shot = viewer.Screenshot();
        Assert.Equal((1280, 800), (shot.Width, shot.Height));

        // Corners of the 3D view show the background; the centre shows the model.
        Assert.True(Screenshot.Difference(shot.Pixel(1000, 200), Background) < 20);
        Assert.True(Screenshot.Difference(shot.Pixel(300, 650), Background) < 20);
        Assert.True(shot.FractionDifferingFrom(Background, 540, 300, 740, 500) > 0.3, "the centre shows the model");

        // The largest side, 2.5 units at 4.6 units from a 60° camera, spans about 376 of 1280 pixels.
        var (first, last) = shot.SpanDifferingFrom(Background, 260, 540, 200, 1080);
        var width = last - first;
        Assert.InRange(width, 330, 470);
        Assert.InRange((first + last) / 2, 600, 680);

        // The object panel's control bar at the bottom centre (beside its first button) stands out from the black.
        Assert.True(shot.MeanBrightness(450, 690, 488, 750) > shot.MeanBrightness(1100, 690, 1200, 750) + 5);
    }

    [DisplayFact]
    public void DeviceAppStartsAndQuitsCleanly()
    {
        using var viewer = new ViewerProcess().Run(5, "--device", "--mirror", "--no-face-tracking");
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("quorvelDeviceApp=True, mirrorMode=True, useFaceTracking=False", viewer.Log);
        Assert.True(File.Exists(viewer.ScreenshotPath));
    }
}
