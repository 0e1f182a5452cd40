/*
 * Builds the tooth scene into the set-up's world and answers the window's calls for it; the run
 * keeps only the log, so a file given or dropped gets a warning and nothing is loaded.
 */
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer;

/// <summary>The tooth viewer: no services, and no model files, given or dropped.</summary>
public sealed class ToothSceneRun(Log log) : IRunningScene
{
    /// <summary>
    /// Null makes ViewerApp.RunWindow return the window loop's own code.
    /// </summary>
    public int? ExitCode => null;

    public static IRunningScene Build(SceneSetUp setUp)
    {
        ToothScene.Build(setUp.World);
        if (setUp.Options.FilesToOpen().Open is not null)
        {
            setUp.Log.Warning("The tooth viewer shows no model files; the file to open is ignored.");
        }

        return new ToothSceneRun(setUp.Log);
    }

    public void FilesDropped(string[] paths) => log.Warning("The tooth viewer shows no model files; the dropped files are ignored.");

    public void Started(DesktopHost host)
    {
    }

    public void TickEnded(DesktopHost host)
    {
    }

    public void Dispose()
    {
    }
}
