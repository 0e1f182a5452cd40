using OpenCvSharp;

namespace Quorvel.Viewer.Platform;

/// <summary>
/// One picture of the camera: 8-bit RGBA pixels, its number, counted from 0 across loops and reopenings, and when
/// it arrived (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), from which its turn's delay is measured.
/// </summary>
public sealed record CameraFrame(Mat Rgba, long Number, long Arrival) : IDisposable
{
    public void Dispose() => Rgba.Dispose();
}
