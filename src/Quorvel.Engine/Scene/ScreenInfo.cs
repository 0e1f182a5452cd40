namespace Quorvel.Engine.Scene;

/// <summary>Size of the drawing surface in pixels; the window backend keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 800;

    public bool IsPortrait => Height > Width;
}
