using System.Globalization;
using System.Numerics;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// The per-frame CSV of head tracking (--tracking-dump): which camera frame was used, the state, the faces, the
/// head position and the spawn point's forward direction. Written on the main thread; flushed by the caller, and
/// closed by whoever opened its writer.
/// </summary>
public sealed class TrackingDump(TextWriter writer)
{
    public const string Header = "frame,camera_frame,state,faces,x,y,fx,fy,fz";

    private bool headerWritten;

    /// <summary>The dump's file, made with its folder; the caller closes it.</summary>
    public static TextWriter OpenFile(string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        return new StreamWriter(path, append: false);
    }

    public void Row(int frame, long cameraFrame, TrackingState state, int faces, Vector2 position, Vector3 forward)
    {
        if (!headerWritten)
        {
            headerWritten = true;
            writer.WriteLine(Header);
        }

        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame},{cameraFrame},{state},{faces},{position.X:0.###},{position.Y:0.###},{forward.X:0.######},{forward.Y:0.######},{forward.Z:0.######}"));
    }

    public void Flush() => writer.Flush();
}
