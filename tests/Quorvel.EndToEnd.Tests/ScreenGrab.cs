/*
 * Finds the viewer's window with xdotool, has ffmpeg record one frame of that rectangle of the
 * display, and loads the written file as a Screenshot. Each tool runs to its end before the next
 * step, and a nonzero exit code fails the test.
 */
using System.Diagnostics;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The viewer's window as the X server shows it right now, grabbed by ffmpeg, for pictures in the middle of a run
/// (the viewer's own screenshot is taken only when it quits).
/// </summary>
public static class ScreenGrab
{
    public static bool Available => File.Exists("/usr/bin/ffmpeg") && XInput.Available;

    public static Screenshot Window(string path)
    {
        var (x, y, width, height) = Geometry();
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? ":0";
        // The input is a region of the display, such as ":0+100,50", so a window lying over the
        // viewer is in the picture too. -y overwrites a file already at the path.
        Run("ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-video_size", $"{width}x{height}", "-i", $"{display}+{x},{y}", "-frames:v", "1", path);
        return new Screenshot(path);
    }

    private static (int X, int Y, int Width, int Height) Geometry()
    {
        // --sync blocks until a window with this name exists; when several match, the first id
        // printed is used.
        var window = Run("xdotool", "search", "--sync", "--name", "Quorvel Viewer").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // Lines such as WIDTH=1280 become dictionary entries; a value that is not an integer would
        // throw.
        var shell = Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed with code {p.ExitCode}");
        return text;
    }
}
