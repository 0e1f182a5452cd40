using OpenCvSharp;

namespace Quorvel.Viewer.Desktop;

/// <summary>A webcam or a video file through <see cref="VideoCapture"/>; a file starts over at its end.</summary>
public sealed class VideoReader(VideoCapture capture, double fps, bool paced, bool rewind) : FrameReader
{
    public override Size Size => new(capture.FrameWidth, capture.FrameHeight);

    public override double Fps => fps;

    public override bool Paced => paced;

    public override Mat? Read()
    {
        var frame = new Mat();
        if (capture.Read(frame) && !frame.Empty())
        {
            return frame;
        }

        if (rewind && capture.Set(VideoCaptureProperties.PosFrames, 0) && capture.Read(frame) && !frame.Empty())
        {
            return frame;
        }

        frame.Dispose();
        return null;
    }

    public override void Dispose() => capture.Dispose();
}
