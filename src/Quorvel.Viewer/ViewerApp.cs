using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;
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
            PicturesFolder: () => XdgUserDirs.ForThisUser().Folder("PICTURES", "Pictures"),
            Places: DesktopPlaces.ForThisUser(root));
    }

    /// <summary>
    /// Must be registered for as long as the loop runs: disposing the registration brings back the
    /// signal's default action.
    /// </summary>
    private static Action<PosixSignalContext> QuitGracefully(DesktopHost host) => context =>
    {
        // Without this the runtime would go on to end the process, and the steps after the loop
        // would be skipped.
        context.Cancel = true;
        host.RequestQuit();
    };

    /// <summary>
    /// The defaults in ViewerOptions and in the command line repeat this text as a literal, so a
    /// new name has to be changed there too.
    /// </summary>
    public const string MainSceneName = "main";
    public const string ToothSceneName = "tooth";

    /// <summary>
    /// The scenes a run can show, by the name --scene takes: each row begins what can start before the set-up and
    /// gives the build of the running scene.
    /// </summary>
    private static readonly (string Name, Func<Func<SceneSetUp, IRunningScene>> Begin)[] Scenes =
    [
        (MainSceneName, MainSceneRun.Begin),
        (ToothSceneName, () => ToothSceneRun.Build),
    ];

    public static readonly string[] SceneNames = Scenes.Select(scene => scene.Name).ToArray();

    /// <summary>Set-up (log, refusals, display, folders, world, scene), the window's loop, tear-down.</summary>
    public static int Run(ViewerOptions options)
    {
        using var log = new Log();
        if (options.LogPath is not null)
        {
            log.AttachFile(options.LogPath);
        }

        if (RunsWithoutWindow(options, log) is { } done)
        {
            return done;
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
            var build = Scenes.Single(scene => scene.Name == options.Scene).Begin();
            var folders = AppFolders.FromEnvironment(options.ConfigDir, options.DataDir);
            StartupProblem.Guard("its data folder " + folders.DataFolder + " cannot be made", () => Directory.CreateDirectory(folders.DataFolder));
            using var instance = InstanceFolder.Claim(folders.DataFolder, log);
            var world = new World(log);
            world.Screen.Width = options.Width;
            world.Screen.Height = options.Height;
            using var scene = build(new SceneSetUp(options, log, world, new KeyValueStore(folders.SettingsFile, log), folders.DataFolder, instance.Path));
            if (displayProblem.Result is { } noWindow)
            {
                log.Error(noWindow);
                return NoDisplayExitCode;
            }

            return RunWindow(options, log, world, scene);
        }
        catch (Exception ex)
        {
            // One plain line for the terminal; the stack trace goes only where a log file is kept.
            log.Error("The viewer could not start: " + StartupProblem.OneLine(ex));
            log.Detail(ex.ToString());
            return 1;
        }
    }

    /// <summary>The window's loop over the built scene; the frame figures go to the log at its end.</summary>
    private static int RunWindow(ViewerOptions options, Log log, World world, IRunningScene scene)
    {
        var window = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Title = WindowTitle.For(null),
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedFrameTime = options.FixedFrameTime,
            RedrawAlways = options.RedrawAlways,
        };
        using var host = new DesktopHost(window, log);
        host.FilesDropped += scene.FilesDropped;

        // A terminating signal ends the run like closing the window: the last picture and the log are written.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitGracefully(host));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitGracefully(host));
        scene.Started(host);
        var frameTimes = new FrameTimes();
        var code = host.Run(world, () =>
        {
            frameTimes.TickEnded(host.LastTickDrew, host.LastFrameWork);
            scene.TickEnded(host);
        });
        log.Info(frameTimes.Summary(host.Ticks));
        return scene.ExitCode ?? code;
    }

    /// <summary>The options refused and the runs that need no window (the icon, the formats); null when the window is to open.</summary>
    private static int? RunsWithoutWindow(ViewerOptions options, Log log)
    {
        foreach (var problem in options.Problems)
        {
            log.Error(problem);
        }

        if (options.Problems.Count > 0)
        {
            log.Info(ViewerCommandLine.Usage);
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

        return null;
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

        return null;
    }
}
