/*
 * Decodes one picture per Read from a fixed list that must not be empty, as the constructor
 * decodes the first file to learn the size.
 */
using OpenCvSharp;

namespace Quorvel.Viewer.Desktop;

/// <summary>A folder of pictures read in name order at a fixed rate, starting over after the last.</summary>
public sealed class PictureFolderReader : FrameReader
{
    private readonly string[] files;
    private readonly Size size;
    private int next;

    public PictureFolderReader(string[] files, double fps)
    {
        this.files = files;
        Fps = fps;
        using var first = Cv2.ImRead(files[0]);
        size = new Size(first.Cols, first.Rows);
    }

    public override Size Size => size;

    public override double Fps { get; }

    public override bool Paced => true;

    public override Mat? Read()
    {
        var path = files[next];
        // With three files the index runs 0, 1, 2, 0. It advances before decoding, so another Read
        // after a failure tries the next file.
        next = (next + 1) % files.Length;
        var picture = File.Exists(path) ? Cv2.ImRead(path) : null;
        if (picture is null || picture.Empty())
        {
            picture?.Dispose();
            return null;
        }

        return picture;
    }

    public override void Dispose()
    {
    }
}
