using Quorvel.Desktop.Window;

namespace Quorvel.Viewer;

/// <summary>
/// A built scene as the run drives it: its hooks into the window's loop, and its tear-down (on dispose, after
/// the loop has ended).
/// </summary>
public interface IRunningScene : IDisposable
{
    /// <summary>Files dropped onto the window.</summary>
    void FilesDropped(string[] paths);

    /// <summary>The window is made and about to run; <paramref name="host"/> can end the run.</summary>
    void Started(DesktopHost host);

    /// <summary>After each tick's drawing.</summary>
    void TickEnded(DesktopHost host);

    /// <summary>The run's exit code when the scene decides it; null leaves the window's.</summary>
    int? ExitCode { get; }
}
