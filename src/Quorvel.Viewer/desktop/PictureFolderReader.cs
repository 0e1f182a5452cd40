using OpenCvSharp;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// A folder of pictures read in name order at a fixed rate, starting over after the last. A picture that cannot be
/// read is skipped (and named once through <paramref name="skipped"/>); only a folder with none left fails.
/// </summary>
public sealed class PictureFolderReader(string[] files, double fps, Size size, Action<string> skipped) : FrameReader
{
    private readonly HashSet<string> named = [];
    private int next;

    public override Size Size => size;

    public override double Fps { get; } = fps;

    public override bool Paced => true;

    /// <summary>The size of the first picture that can be read; null when none can.</summary>
    public static Size? FirstSize(string[] files)
    {
        foreach (var path in files)
        {
            using var picture = Cv2.ImRead(path);
            if (!picture.Empty())
            {
                return new Size(picture.Cols, picture.Rows);
            }
        }

        return null;
    }

    public override Mat? Read()
    {
        for (var tried = 0; tried < files.Length; tried++)
        {
            var path = files[next];
            next = (next + 1) % files.Length;
            var picture = File.Exists(path) ? Cv2.ImRead(path) : null;
            if (picture is { } read && !read.Empty())
            {
                return read;
            }

            picture?.Dispose();
            if (named.Add(path))
            {
                skipped(path);
            }
        }

        return null;
    }

    public override void Dispose()
    {
    }
}
