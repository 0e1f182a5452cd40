using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tracking;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer;

/// <summary>Makes the desktop services, builds the chosen scene with them and runs it in the desktop window.</summary>
public static class ViewerApp
{
    /// <summary>The exit code when no window can be opened here.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>The services with the options' defaults.</summary>
    public static ViewerServices ComposeServices(World world, string dataFolder) => ComposeServices(world, dataFolder, new ViewerOptions());

    /// <summary>The desktop's implementation of every service the scenes use, made once for the whole run.</summary>
    public static ViewerServices ComposeServices(World world, string dataFolder, ViewerOptions options)
    {
        var root = options.StorageRoot is { } folder ? new StorageRoot(folder) : StorageRoot.Home();
        var setting = DesktopStoragePermission.Parse(options.StoragePermission, world.Log.Warning);
        var picker = new DesktopFilePicker(InvokeFileBrowser.ModelFilter);
        return new ViewerServices(
            new DesktopModelLoader(world, dataFolder, picker),
            root,
            new DesktopStoragePermission(root, setting, world.Log.Info),
            new DesktopAndroidBridge(options.ApiLevel),
            picker,
            LinkOpener: new XdgLinkOpener(world.Log),
            Recording: new DesktopVideoRecording(
                world,
                () => DesktopVideoRecording.DefaultVideosFolder(options.VideosFolder, DesktopFolders.Videos),
                DesktopVideoRecording.FindEncoder(options.FfmpegPath),
                !options.NoMicrophone,
                dataFolder),
            PicturesFolder: () => XdgUserDirs.ForThisUser().Folder("PICTURES", "Pictures"));
    }

    /// <summary>Frames from --camera-source or the first webcam, network files found or fetched, the optional dump.</summary>
    private static HeadTrackingSetup HeadTrackingServices(ViewerOptions options, string dataFolder, Log log)
    {
        var source = options.CameraSource is { } path && !path.StartsWith("/dev/", StringComparison.Ordinal) ? Path.GetFullPath(path) : options.CameraSource;
        return new HeadTrackingSetup(
            w => new OpenCvCameraSource(w.MainThread, w.Log, source),
            new PackagedDataResolver(PackagedDataResolver.DesktopSearchFolders(), dataFolder, options.DnnAddress, log),
            Dump: options.TrackingDumpPath is { } dump ? StartupProblem.Guard("the tracking dump " + dump + " cannot be written", () => TrackingDump.Create(dump)) : null,
            OnAtStart: options.HeadTracking);
    }

    private static Action<PosixSignalContext> QuitGracefully(DesktopHost host) => context =>
    {
        context.Cancel = true;
        host.RequestQuit();
    };

    public const string MainSceneName = "main";
    public const string ToothSceneName = "tooth";

    public static readonly string[] SceneNames = [MainSceneName, ToothSceneName];

    public static int Run(ViewerOptions options)
    {
        using var log = new Log();
        if (options.LogPath is not null)
        {
            log.AttachFile(options.LogPath);
        }

        if (options.Problems.Count > 0)
        {
            foreach (var problem in options.Problems)
            {
                log.Error(problem);
            }

            return 2;
        }

        if (options.IconPath is { } iconPath)
        {
            return WriteIcon(iconPath, options.IconSize, log);
        }

        if (options.ListFormats)
        {
            foreach (var line in Import.FileFormats.Listing())
            {
                Console.Out.WriteLine(line);
            }

            return 0;
        }

        if (options.RecordTurntable && TurntableProblem(options) is { } refused)
        {
            log.Error(refused);
            return 2;
        }

        // Without a display nothing else can run; a missing one is told before anything else happens, while the
        // slower test of the display's OpenGL runs alongside the scene's build and is waited for before the window.
        var displayProblem = DisplayCheck.ProblemInBackground();
        if (displayProblem.IsCompleted && displayProblem.Result is { } noDisplay)
        {
            log.Error(noDisplay);
            return NoDisplayExitCode;
        }

        try
        {
            // Painting the icons takes longer than any other step of building the main scene and needs nothing else,
            // so it runs on a spare core while the settings, the world and the services are set up.
            var icons = options.Scene == ToothSceneName ? null : Task.Run(() => new Icons());
            var folders = AppFolders.FromEnvironment(options.ConfigDir, options.DataDir);
            StartupProblem.Guard("its data folder " + folders.DataFolder + " cannot be made", () => Directory.CreateDirectory(folders.DataFolder));
            using var instance = InstanceFolder.Claim(folders.DataFolder, log);
            var store = new KeyValueStore(folders.SettingsFile, log);
            var world = new World(log);
            world.Screen.Width = options.Width;
            world.Screen.Height = options.Height;
            InvokeFileBrowser? loader = null;
            HeadTrackingBuilder? headTracking = null;
            TurntableRun? turntable = null;
            MainScene? turntableScene = null;
            TurntableSettings? turntableSettings = null;
            var turntableHasFile = false;
            using var services = options.Scene == ToothSceneName
                ? null
                : ComposeServices(world, instance.Path, options) with { HeadTracking = HeadTrackingServices(options, folders.DataFolder, log) };
            if (services is null)
            {
                ToothScene.Build(world);
                if (options.FilesToOpen().Open is not null)
                {
                    log.Warning("The tooth viewer shows no model files; the file to open is ignored.");
                }
            }
            else
            {
                // The file to open is read while the scene is built and the window opens; its road takes the result.
                var (open, ignored) = options.FilesToOpen();
                var openPath = open is null ? null : Path.GetFullPath(open);
                var ahead = openPath is null ? null : InvokeFileBrowser.ImportAhead(services.ModelLoader, store, instance.Path, openPath);
                var config = new ViewerConfig(options.DeviceApp, options.Mirror, !options.NoFaceTracking, options.DebugAxes, options.Hyperlink);
                var main = MainScene.Build(world, config, store, instance.Path, services, icons!.Result);
                loader = main.Loader;
                (services.Recording as DesktopVideoRecording)?.RecoverLeftovers();
                headTracking = main.HeadTracking;
                main.Hub.interfaceObjects[Panels.Recording].GetComponent<Manipulation.InterfaceRecording>()!.recordMicrophone = !options.NoMicrophone;
                if (options.RecordTurntable)
                {
                    turntableSettings = new TurntableSettings(options.Turns, options.TurnSpeed, TurntableSettings.SizeIndexOf(options.VideoSize)!.Value);
                    turntableScene = main;
                    turntableHasFile = open is not null;
                }

                if (openPath is not null)
                {
                    loader.OpenFilesAfterStartup([openPath], ahead);
                }

                if (ignored.Length > 0)
                {
                    log.Info($"One model is shown at a time: opening {open}; ignored {string.Join(", ", ignored)}");
                }
            }

            if (displayProblem.Result is { } noWindow)
            {
                log.Error(noWindow);
                return NoDisplayExitCode;
            }

            using var host = new DesktopHost(
                new DesktopOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Title = WindowTitle.For(null),
                    Frames = options.Frames,
                    ScreenshotPath = options.ScreenshotPath,
                    FixedFrameTime = options.FixedFrameTime,
                    RedrawAlways = options.RedrawAlways,
                },
                log);
            host.FilesDropped += loader is null ? _ => log.Warning("The tooth viewer shows no model files; the dropped files are ignored.") : loader.OpenFiles;
            var frameTimes = new FrameTimes();
            // A terminating signal ends the run like closing the window: the last picture and the log are written.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitGracefully(host));
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitGracefully(host));
            if (turntableScene is not null)
            {
                turntable = new TurntableRun(turntableScene, turntableSettings!, turntableHasFile, log, host.RequestQuit);
            }

            var shown = loader is null ? null : new LoadShownWatcher(loader, log, options.QuitAfterLoad ? host.RequestQuit : null);
            var code = host.Run(world, () =>
            {
                frameTimes.TickEnded(host.LastTickDrew, host.LastFrameWork);
                if (host.LastTickDrew)
                {
                    shown?.FrameEnded(host.MeshesWaiting > 0);
                }

                turntable?.TickEnded(host.MeshesWaiting > 0);
            });
            log.Info(frameTimes.Summary(host.Ticks));
            headTracking?.Shutdown();
            return turntable?.ExitCode ?? code;
        }
        catch (Exception ex)
        {
            // One plain line for the terminal; the stack trace goes only where a log file is kept.
            log.Error("The viewer could not start: " + StartupProblem.OneLine(ex));
            log.Detail(ex.ToString());
            return 1;
        }
    }

    private static int WriteIcon(string path, int size, Log log)
    {
        try
        {
            PngFile.Save(AppIcon.Paint(size), path);
            log.Info("The app's icon is written to " + Path.GetFullPath(path));
            return 0;
        }
        catch (Exception ex) when (StartupProblem.IsFileFailure(ex))
        {
            log.Error("The icon cannot be written to " + path + ": " + StartupProblem.OneLine(ex));
            log.Detail(ex.ToString());
            return 1;
        }
    }

    /// <summary>Why --record-turntable cannot run with these options; null when it can.</summary>
    public static string? TurntableProblem(ViewerOptions options)
    {
        if (options.DeviceApp)
        {
            return "--record-turntable needs the touch/mouse app: the display-device app has no recording panel.";
        }

        if (options.Scene != MainSceneName)
        {
            return "--record-turntable records the main scene only.";
        }

        if (TurntableSettings.SizeIndexOf(options.VideoSize) is null)
        {
            return $"Unknown video size '{options.VideoSize}'; the sizes are: {TurntableSettings.KnownSizes()}.";
        }

        if (options.Turns is < 1 or > RecordingPanelBuilder.MaxTurns || options.TurnSpeed is < 1 or > RecordingPanelBuilder.MaxSpeed)
        {
            return $"--turns takes 1 to {RecordingPanelBuilder.MaxTurns} and --turn-speed 1 to {RecordingPanelBuilder.MaxSpeed}.";
        }

        return null;
    }
}
