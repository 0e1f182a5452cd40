namespace Quorvel.Desktop.Window;

/// <summary>How the desktop window runs: its size and title, and the knobs for scripted, repeatable runs.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 800;

    public string Title { get; init; } = "Quorvel Viewer";

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the window's picture as PNG when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Draw at every tick, even when nothing changed: for measuring what a frame costs.</summary>
    public bool RedrawAlways { get; init; }

    /// <summary>When set, every world step uses this many seconds instead of the measured frame time.</summary>
    public float? FixedFrameTime { get; init; }
}
