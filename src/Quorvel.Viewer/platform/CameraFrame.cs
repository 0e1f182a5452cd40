using OpenCvSharp;

namespace Quorvel.Viewer.Platform;

/// <summary>One picture of the camera: 8-bit RGBA pixels and its number, counted from 0 across loops and reopenings.</summary>
public sealed record CameraFrame(Mat Rgba, long Number) : IDisposable
{
    public void Dispose() => Rgba.Dispose();
}
