using System.Globalization;

namespace Quorvel.Desktop.Recording;

/// <summary>
/// Names of finished videos: "Quorvel-YYYYMMDD-HHMMSS.mp4" (a recovered one with its suffix before ".mp4"), then
/// "-2", "-3" … when that name is taken.
/// </summary>
public static class VideoFileNames
{
    public static string NextFree(string folder, DateTime now, string suffix = "")
    {
        var stem = "Quorvel-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + suffix;
        var path = Path.Combine(folder, stem + ".mp4");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.mp4");
        }

        return path;
    }
}
