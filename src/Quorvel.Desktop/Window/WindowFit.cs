namespace Quorvel.Desktop.Window;

/// <summary>The window's size limited to the screen's, each side on its own.</summary>
public static class WindowFit
{
    public static (int Width, int Height) Within(int width, int height, (int Width, int Height)? screen) =>
        screen is { Width: > 0, Height: > 0 } s ? (Math.Min(width, s.Width), Math.Min(height, s.Height)) : (width, height);
}
