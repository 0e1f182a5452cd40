using System.Globalization;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Core;

/// <summary>
/// One picture of the main camera's view, the model and the background without the interface, at the window's
/// size, saved as a PNG file into a folder; whoever draws the world takes it after its next frame.
/// </summary>
public sealed class ViewPicture : ICameraCapture
{
    private readonly World world;
    private readonly string folder;
    private readonly Action<string> saved;
    private readonly Action<Exception> failed;

    private ViewPicture(World world, Camera camera, string folder, Action<string> saved, Action<Exception> failed)
    {
        this.world = world;
        this.folder = folder;
        this.saved = saved;
        this.failed = failed;
        Camera = camera;
        (Width, Height) = (world.Screen.Width, world.Screen.Height);
    }

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Asks for a picture of the camera's view; <paramref name="saved"/> gets the file's path.</summary>
    public static void Take(World world, Camera camera, string folder, Action<string> saved, Action<Exception> failed) =>
        world.CameraCaptures.Add(new ViewPicture(world, camera, folder, saved, failed));

    /// <summary>The file name: the app's name and the moment, as the videos have it, so pictures sort by time.</summary>
    public static string FileName(DateTime now) => "Quorvel-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";

    public bool WantsFrame() => true;

    public byte[] RentBuffer() => new byte[Width * Height * 4];

    public void Deliver(byte[] rgbaBottomUp)
    {
        world.CameraCaptures.Remove(this);
        try
        {
            Directory.CreateDirectory(folder);
#pragma warning disable RS0030 // the picture's name tells the user's local time
            var path = FreePath(Path.Combine(folder, FileName(DateTime.Now)));
#pragma warning restore RS0030
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                PngEncoder.WriteBottomUp(file, rgbaBottomUp, Width, Height);
            }

            saved(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed(ex);
        }
    }

    /// <summary>Two pictures within one second keep both: the second gets a number.</summary>
    private static string FreePath(string path)
    {
        var candidate = path;
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = Path.ChangeExtension(path, null) + "-" + n + ".png";
        }

        return candidate;
    }
}
