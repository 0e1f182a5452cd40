namespace Quorvel.Engine.Scene;

/// <summary>
/// What the app asks of the window it runs in: the title, full screen, the end of the run. The window backend
/// carries them out after each step of the world; a headless run only records them.
/// </summary>
public sealed class WindowRequests
{
    /// <summary>The window's title; empty leaves the title the window was opened with.</summary>
    public string Title { get; set; } = "";

    public bool FullScreen { get; set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
