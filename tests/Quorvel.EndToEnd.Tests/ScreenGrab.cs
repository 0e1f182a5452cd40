using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The viewer's window as the X server shows it right now, grabbed by ffmpeg, for pictures in the middle of a run
/// (the viewer's own screenshot is taken only when it quits).
/// </summary>
public static class ScreenGrab
{
    public static bool Available => File.Exists("/usr/bin/ffmpeg") && XInput.Available;

    public static Screenshot Window(string path) => Window(path, XInput.WindowGeometry());

    /// <summary>The picture at a place of the screen known to be the window's, for grabs one after another.</summary>
    public static Screenshot Window(string path, (int X, int Y, int Width, int Height) geometry)
    {
        var (x, y, width, height) = geometry;
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? ":0";
        ProgramRunner.Run("ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-video_size", $"{width}x{height}", "-i", $"{display}+{x},{y}", "-frames:v", "1", path).Succeeded();
        return new Screenshot(path);
    }
}
