using OpenCvSharp;

namespace Quorvel.Viewer.Desktop;

/// <summary>One opened camera, video or picture folder, read on the capture thread.</summary>
public abstract class FrameReader : IDisposable
{
    public abstract Size Size { get; }

    public abstract double Fps { get; }

    /// <summary>Files are read at their rate by the capture thread; a device paces itself.</summary>
    public abstract bool Paced { get; }

    /// <summary>The next picture as BGR; null when the source failed. Files start over at their end.</summary>
    public abstract Mat? Read();

    public abstract void Dispose();
}
