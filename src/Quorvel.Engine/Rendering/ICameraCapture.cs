namespace Quorvel.Engine.Rendering;

/// <summary>
/// A request to draw a camera's view, without the UI, into pixels of a size of its own, served by whatever draws the
/// world (the desktop window after each frame it draws). Called on the main thread.
/// </summary>
public interface ICameraCapture
{
    Camera Camera { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Whether a picture is wanted now; pictures are costly, so the drawer asks before each one.</summary>
    bool WantsFrame();

    /// <summary>A buffer of Width × Height × 4 bytes to fill with RGBA pixels, bottom row first.</summary>
    byte[] RentBuffer();

    /// <summary>Takes the filled buffer.</summary>
    void Deliver(byte[] rgbaBottomUp);
}
