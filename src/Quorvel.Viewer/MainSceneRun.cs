using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer;

/// <summary>
/// The main scene with the desktop's services: the file to open read ahead while the scene is built, the
/// turntable recording and the quit after a load when asked for, head tracking shut down and the services
/// disposed at the end.
/// </summary>
public sealed class MainSceneRun : IRunningScene
{
    private readonly SceneSetUp setUp;
    private readonly ViewerServices services;
    private readonly MainScene scene;
    private readonly bool fileToOpen;
    private TurntableRun? turntable;
    private LoadShownWatcher? shown;

    private MainSceneRun(SceneSetUp setUp, ViewerServices services, MainScene scene, bool fileToOpen)
    {
        this.setUp = setUp;
        this.services = services;
        this.scene = scene;
        this.fileToOpen = fileToOpen;
    }

    public int? ExitCode => turntable?.ExitCode;

    /// <summary>
    /// Starts painting the icons, which takes longer than any other step of building the main scene and needs
    /// nothing else, on a spare core while the settings, the world and the services are set up; the build waits for them.
    /// </summary>
    public static Func<SceneSetUp, IRunningScene> Begin()
    {
        var icons = Task.Run(() => new Icons());
        return setUp => Build(setUp, icons);
    }

    public void FilesDropped(string[] paths) => scene.Loader.OpenFiles(paths);

    public void Started(DesktopHost host)
    {
        var options = setUp.Options;
        if (options.RecordTurntable)
        {
            var settings = new TurntableSettings(options.Turns, options.TurnSpeed, TurntableSettings.SizeIndexOf(options.VideoSize)!.Value);
            turntable = new TurntableRun(scene, settings, fileToOpen, setUp.Log, host.RequestQuit);
        }

        shown = new LoadShownWatcher(scene.Loader, setUp.Log, options.QuitAfterLoad ? host.RequestQuit : null);
    }

    public void TickEnded(DesktopHost host)
    {
        if (host.LastTickDrew)
        {
            shown?.FrameEnded(host.MeshesWaiting > 0, host.LastFrameWork);
        }

        turntable?.TickEnded(host.MeshesWaiting > 0);
    }

    public void Dispose()
    {
        scene.HeadTracking.Shutdown();
        services.Dispose();
    }

    private static MainSceneRun Build(SceneSetUp setUp, Task<Icons> icons)
    {
        var (options, log) = (setUp.Options, setUp.Log);
        var services = ViewerApp.ComposeServices(setUp.World, setUp.InstanceFolder, options) with { HeadTracking = HeadTrackingServices(options, setUp.DataFolder, log) };
        try
        {
            // The file to open is read while the scene is built and the window opens; its road takes the result.
            var (open, ignored) = options.FilesToOpen();
            var openPath = open is null ? null : Path.GetFullPath(open);
            var ahead = openPath is null ? null : Core.InvokeFileBrowser.ImportAhead(services.ModelLoader, setUp.Store, setUp.InstanceFolder, openPath);
            var config = new ViewerConfig(options.DeviceApp, options.Mirror, !options.NoFaceTracking, options.DebugAxes, options.Hyperlink);
            var scene = MainScene.Build(setUp.World, config, setUp.Store, setUp.InstanceFolder, services, icons.Result);
            (services.Recording as DesktopVideoRecording)?.RecoverLeftovers(path => ErrorDialog.Of(setUp.World)?.ShowDialog(DesktopVideoRecording.RecoveredText, DialogType.INFO, path));
            scene.Hub.interfaceObjects[Panels.Recording].GetComponent<InterfaceRecording>()!.recordMicrophone = !options.NoMicrophone;
            if (openPath is not null)
            {
                scene.Loader.OpenFilesAfterStartup([openPath], ahead);
            }

            if (ignored.Length > 0)
            {
                log.Info($"One model is shown at a time: opening {open}; ignored {string.Join(", ", ignored)}");
            }

            return new MainSceneRun(setUp, services, scene, open is not null);
        }
        catch
        {
            services.Dispose();
            throw;
        }
    }

    /// <summary>Frames from --camera-source or the first webcam, network files found or fetched, the optional dump.</summary>
    private static HeadTrackingSetup HeadTrackingServices(ViewerOptions options, string dataFolder, Log log)
    {
        var source = options.CameraSource is { } path && !path.StartsWith("/dev/", StringComparison.Ordinal) ? Path.GetFullPath(path) : options.CameraSource;
        return new HeadTrackingSetup(
            w => new OpenCvCameraSource(w.MainThread, w.Log, source),
            new PackagedDataResolver(PackagedDataResolver.DesktopSearchFolders(), dataFolder, options.DnnAddress, log),
            Dump: options.TrackingDumpPath is { } dump ? StartupProblem.Guard("the tracking dump " + dump + " cannot be written", () => TrackingDump.OpenFile(dump)) : null,
            OnAtStart: options.HeadTracking);
    }
}
