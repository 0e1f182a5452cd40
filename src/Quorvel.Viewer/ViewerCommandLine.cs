/*
 * Turns the typed arguments into one ViewerOptions and hands it to the run function. Run parses
 * with a command built from the rows in All, then asks Refusals what the parser rejected or took
 * for a file by mistake. With nothing refused, invoking the result calls Bind, which folds each
 * row's value into the options; a row's check adds to Problems instead of throwing. Both kinds of
 * problem therefore reach the run function the same way, and it decides the exit code. The rows
 * are shared static objects, and values are looked up by those same objects.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer;

/// <summary>
/// Every command-line option, declared once: the parser, <see cref="ViewerOptions"/>' defaults and --help come
/// from these rows (README.md's options table is held to them by a test), so a new option is one row here and
/// one member of <see cref="ViewerOptions"/>.
/// </summary>
public static class ViewerCommandLine
{
    public const string Description = "Quorvel Viewer: an interactive 3D model viewer.";

    /// <summary>Printed after a refused command line.</summary>
    public const string Usage = "Usage: quorvel-viewer [options] [FILE] (quorvel-viewer --help lists the options; -- before a FILE that begins with -)";

    /// <summary>
    /// Static fields are set in the order they are written, so a row must stand above All, or All
    /// would hold null in its place. The check lets null through, as that means no limit; --frames
    /// 0 is refused.
    /// </summary>
    public static readonly ViewerOption<int?> Frames = new("--frames", "Quit after this many ticks of the frame loop, at the display's refresh rate (frames are drawn only when the picture changes).", null, (o, v) => o with { Frames = v }, v => v is { } n ? AtLeast("--frames", 1, n) : null);
    public static readonly ViewerOption<string?> Screenshot = new("--screenshot", "Save the window's picture (PNG) after the last frame.", null, (o, v) => o with { ScreenshotPath = v });
    public static readonly ViewerOption<string?> Log = new("--log", "Also write the log to this file.", null, (o, v) => o with { LogPath = v });
    public static readonly ViewerOption<bool> Device = new("--device", "Run as the display-device app, driven by the remote (keyboard or gamepad).", false, (o, v) => o with { DeviceApp = v });
    public static readonly ViewerOption<bool> Mirror = new("--mirror", "Mirror mode for the reflective display.", false, (o, v) => o with { Mirror = v });
    public static readonly ViewerOption<bool> NoFaceTracking = new("--no-face-tracking", "Run without head tracking.", false, (o, v) => o with { NoFaceTracking = v });
    public static readonly ViewerOption<bool> DebugAxes = new("--debug-axes", "Show the remote joystick's axis values.", false, (o, v) => o with { DebugAxes = v });
    public static readonly ViewerOption<string> Link = new("--link", "The web address the word mark opens (http or https only).", ViewerConfig.DefaultHyperlink, (o, v) => o with { Hyperlink = v });
    /// <summary>
    /// A row's check sees the default as well as a typed value, since Apply runs it either way, so
    /// a default must pass its own check. The help text spells the scene names out and must be kept
    /// in step with ViewerApp's table.
    /// </summary>
    public static readonly ViewerOption<string> Scene = new("--scene", "The scene to open: main or tooth.", ViewerApp.MainSceneName, (o, v) => o with { Scene = v }, UnknownScene);
    public static readonly ViewerOption<string?> ConfigDir = new("--config-dir", "Folder of the settings file (default $XDG_CONFIG_HOME/quorvel-viewer, or $QUORVEL_CONFIG_DIR).", null, (o, v) => o with { ConfigDir = v });
    public static readonly ViewerOption<string?> DataDir = new("--data-dir", "The app's private data folder (default $XDG_DATA_HOME/quorvel-viewer, or $QUORVEL_DATA_DIR).", null, (o, v) => o with { DataDir = v });
    public static readonly ViewerOption<string?> Load = new("--load", "Load this model file once the viewer has started.", null, (o, v) => o with { LoadPath = v });
    public static readonly ViewerOption<bool> QuitAfterLoad = new("--quit-after-load", "With --load: quit as soon as the loaded model has been drawn, or its load has failed.", false, (o, v) => o with { QuitAfterLoad = v });
    public static readonly ViewerOption<float?> FixedFrameTime = new("--fixed-frame-time", "Step every frame by this many seconds instead of the measured time (repeatable runs).", null, (o, v) => o with { FixedFrameTime = v }, PositiveSeconds);
    public static readonly ViewerOption<string?> CameraSource = new("--camera-source", "Head tracking's frames: a video file, a folder of JPEG/PNG pictures or a camera device (default: the first webcam).", null, (o, v) => o with { CameraSource = v });
    public static readonly ViewerOption<bool> HeadTracking = new("--head-tracking", "Switch head tracking on once the start model is placed.", false, (o, v) => o with { HeadTracking = v });
    public static readonly ViewerOption<string?> TrackingDump = new("--tracking-dump", "Write head tracking's per-frame CSV to this file.", null, (o, v) => o with { TrackingDumpPath = v });
    /// <summary>
    /// The row needs its own parse function to turn the text into an address; a bad one becomes a
    /// parser error, not an entry from a row's check.
    /// </summary>
    public static readonly ViewerOption<Uri?> DnnAddress = new("--dnn-address", "Fetch missing face-network files from this folder address instead of their published one.", null, (o, v) => o with { DnnAddress = v }, parse: AbsoluteAddress);
    public static readonly ViewerOption<string?> StorageRoot = new("--storage-root", "The folder that stands for the device's shared storage (default: your home folder).", null, (o, v) => o with { StorageRoot = v });
    /// <summary>
    /// No check here: the text goes to DesktopStoragePermission.Parse when the services are
    /// composed, along with the log's Warning.
    /// </summary>
    public static readonly ViewerOption<string?> StoragePermission = new("--storage-permission", "Force the storage permission: denied or should-ask (default: granted while the storage root is readable).", null, (o, v) => o with { StoragePermission = v });
    public static readonly ViewerOption<int> ApiLevel = new("--api-level", "The Android API level to route by (31 and 32 open the system picker).", DesktopAndroidBridge.DefaultApiLevel, (o, v) => o with { ApiLevel = v }, v => AtLeast("--api-level", 1, v));
    public static readonly ViewerOption<bool> RedrawAlways = new("--redraw-always", "Draw every tick even when nothing changed (for measuring what a frame costs).", false, (o, v) => o with { RedrawAlways = v });
    /// <summary>
    /// Handled before --list-formats in ViewerApp, so with both given only the icon is written.
    /// </summary>
    public static readonly ViewerOption<string?> WriteIcon = new("--write-icon", "Write the app's icon as a PNG file to this path and quit (for scripts/install.sh).", null, (o, v) => o with { IconPath = v });
    /// <summary>
    /// The size is checked even when --write-icon is absent, so --icon-size 8 alone still refuses
    /// the run.
    /// </summary>
    public static readonly ViewerOption<int> IconSize = new("--icon-size", "With --write-icon: the icon's width and height in pixels, 16 to 1024.", 256, (o, v) => o with { IconSize = v }, IconSizeProblem);
    public static readonly ViewerOption<bool> ListFormats = new("--list-formats", "Print the file types the viewer opens, one a line (extension, MIME type, model or archive, whether an archive may hold it, description; tab-separated), and quit.", false, (o, v) => o with { ListFormats = v });
    public static readonly ViewerOption<string?> Videos = new("--videos", "Folder for recorded videos (default: your videos folder, else ~/Videos).", null, (o, v) => o with { VideosFolder = v });
    public static readonly ViewerOption<string?> Ffmpeg = new("--ffmpeg", "The ffmpeg program that encodes videos (default: ffmpeg on PATH).", null, (o, v) => o with { FfmpegPath = v });
    public static readonly ViewerOption<bool> NoMicrophone = new("--no-microphone", "Record videos without sound from the microphone.", false, (o, v) => o with { NoMicrophone = v });
    /// <summary>
    /// Passing here is not enough: ViewerApp.TurntableProblem also refuses it together with
    /// --device, with a scene other than main, or with a size the chooser lacks.
    /// </summary>
    public static readonly ViewerOption<bool> RecordTurntable = new("--record-turntable", "Once the model is shown, record one turntable video, then quit (exit code 0 when the file was written).", false, (o, v) => o with { RecordTurntable = v });
    /// <summary>
    /// The upper limit comes from the recording panel, but the help text writes it as a number;
    /// change both together.
    /// </summary>
    public static readonly ViewerOption<int> Turns = new("--turns", "With --record-turntable: the number of turns, 1 to 10.", 1, (o, v) => o with { Turns = v }, v => Between("--turns", 1, RecordingPanelBuilder.MaxTurns, v));
    /// <summary>
    /// Each step of speed is 20 degrees a second, so 18 gives 360. The limit is the panel's, while
    /// the figures in the help are written by hand.
    /// </summary>
    public static readonly ViewerOption<int> TurnSpeed = new("--turn-speed", "With --record-turntable: the speed, 1 to 18 (20 to 360 degrees a second).", 1, (o, v) => o with { TurnSpeed = v }, v => Between("--turn-speed", 1, RecordingPanelBuilder.MaxSpeed, v));
    /// <summary>
    /// An unknown size is refused only when --record-turntable is on, because the test is in
    /// ViewerApp.TurntableProblem and not in this row.
    /// </summary>
    public static readonly ViewerOption<string> VideoSize = new("--video-size", "With --record-turntable: the video size, one of " + TurntableSettings.KnownSizes() + ".", "640x400", (o, v) => o with { VideoSize = v });
    /// <summary>
    /// Width and height size both the window and the world's screen, which is set before the scene
    /// is built.
    /// </summary>
    public static readonly ViewerOption<int> Width = new("--width", "Window width in pixels.", 1280, (o, v) => o with { Width = v }, v => AtLeast("--width", 1, v));
    public static readonly ViewerOption<int> Height = new("--height", "Window height in pixels.", 800, (o, v) => o with { Height = v }, v => AtLeast("--height", 1, v));

    /// <summary>The options in the order --help lists them.</summary>
    public static readonly IReadOnlyList<IViewerOption> All =
    [
        Frames, Screenshot, Log, Device, Mirror, NoFaceTracking, DebugAxes, Link, Scene, ConfigDir, DataDir, Load, QuitAfterLoad,
        FixedFrameTime, CameraSource, HeadTracking, TrackingDump, DnnAddress, StorageRoot, StoragePermission, ApiLevel, RedrawAlways,
        WriteIcon, IconSize, ListFormats, Videos, Ffmpeg, NoMicrophone, RecordTurntable, Turns, TurnSpeed, VideoSize, Width, Height,
    ];

    /// <summary>
    /// Taking any number of strings, this argument also swallows mistyped options, so the parser
    /// itself reports no error for them; Refusals picks them out again. Bind and Refusals look the
    /// files up through this one object.
    /// </summary>
    private static readonly Argument<string[]> Files = new("FILE") { Arity = ArgumentArity.ZeroOrMore, Description = "A model file to open, as --load does (a file manager passes the file it opens this way)." };

    /// <summary>The command that parses the rows and hands what they asked for to <paramref name="run"/>.</summary>
    public static RootCommand Command(Func<ViewerOptions, int> run)
    {
        var root = new RootCommand(Description);
        root.Arguments.Add(Files);
        foreach (var row in All)
        {
            // The order of adding is the order of --help, hence the order of All.
            root.Options.Add(row.Option);
        }

        // Binding waits until the result is invoked. For --help the library runs its own action
        // instead, and the run function is not called.
        root.SetAction(result => run(Bind(result)));
        return root;
    }

    /// <summary>
    /// Parses <paramref name="args"/> and runs what they ask for. A command line the parser refuses (a value of the
    /// wrong kind, an option given twice) or that holds an unknown option is not run: its problems go to
    /// <paramref name="run"/> alone, which refuses them as it refuses a value out of range.
    /// </summary>
    public static int Run(string[] args, Func<ViewerOptions, int> run)
    {
        // Parsing alone runs nothing, which leaves room to look for refusals first.
        var result = Command(run).Parse(args);
        var refused = Refusals(result);
        // For --width abc the parser fails, and the options passed on hold only the problems; no
        // row has been applied, not even --log. For --width 0 parsing succeeds, and the row's
        // check adds the problem during Bind.
        return refused.Count == 0 ? result.Invoke() : run(new ViewerOptions { Problems = refused });
    }

    /// <summary>The parser's errors and the unknown options of <paramref name="result"/>.</summary>
    public static IReadOnlyList<string> Refusals(ParseResult result)
    {
        // A file argument that begins with a dash is an option the viewer does not have, unless it follows "--".
        var optionsEnd = result.Tokens.ToList().FindIndex(token => token.Type == TokenType.DoubleDash);
        // A lone "-" is too short to count as an option and stays a file. In "-x -- -y" the tokens
        // have indexes 0, 1 and 2: -x comes before the "--" at 1 and is refused, while -y comes
        // after it and is a file. Without "--" the index is -1 and every longer dash word is
        // refused.
        var unknown = (result.GetResult(Files)?.Tokens ?? [])
            .Where(token => token.Value.Length > 1 && token.Value.StartsWith('-'))
            .Where(token => optionsEnd < 0 || result.Tokens.ToList().IndexOf(token) < optionsEnd)
            .Select(token => $"Unknown option '{token.Value}'.");
        // Spreading runs the lazy query here and fixes the list, parser errors first.
        return [.. result.Errors.Select(error => error.Message), .. unknown];
    }

    /// <summary>What <paramref name="args"/> ask for, without running anything.</summary>
    public static ViewerOptions Parse(string[] args) => Bind(Command(_ => 0).Parse(args));

    /// <summary>
    /// Each row returns a new options record built on the one before, so problems come in the order
    /// of All, not as typed: "--height 0 --width 0" reports the width first. A row left out of All
    /// is neither parsed nor bound.
    /// </summary>
    private static ViewerOptions Bind(ParseResult result) =>
        All.Aggregate(new ViewerOptions { PlainPaths = result.GetValue(Files) ?? [] }, (options, row) => row.Apply(options, result));

    /// <summary>The parser has no reading of addresses of its own.</summary>
    private static Uri? AbsoluteAddress(ArgumentResult result)
    {
        // Single throws unless the option came with exactly one value.
        var text = result.Tokens.Single().Value;
        // Only absoluteness is tested, not the scheme; "faces/v1" fails.
        if (Uri.TryCreate(text, UriKind.Absolute, out var address))
        {
            return address;
        }

        // The error lands in result.Errors, so Run refuses the command line before Bind would read
        // the null.
        result.AddError($"--dnn-address takes an absolute address; '{text}' is not one.");
        return null;
    }

    /// <summary>
    /// Both ends are allowed: 16 and 1024 pass, 15 and 1025 do not.
    /// </summary>
    private static string? IconSizeProblem(int size) =>
        size is >= 16 and <= 1024 ? null : $"The icon size must be 16 to 1024 pixels, not {size}.";

    /// <summary>
    /// Returns the text of the problem, or null when the value will do, as a row's check must.
    /// </summary>
    private static string? AtLeast(string name, int least, int value) =>
        value >= least ? null : $"{name} takes a whole number of {least} or more; {value} is not one.";

    /// <summary>
    /// Both limits belong to the range, so --turns 1 passes and --turns 0 does not.
    /// </summary>
    private static string? Between(string name, int least, int most, int value) =>
        value >= least && value <= most ? null : $"{name} takes {least} to {most}; {value} is not among them.";

    /// <summary>
    /// Null means measured time and passes. NaN fails because it is not greater than 0; infinity
    /// is, so it needs the finite test.
    /// </summary>
    private static string? PositiveSeconds(float? seconds) =>
        seconds is not { } s || (s > 0 && float.IsFinite(s)) ? null : $"--fixed-frame-time takes a number of seconds above 0; {s} is not one.";

    /// <summary>
    /// The names come from ViewerApp's scene table, so a new scene is accepted without a change
    /// here. Case counts: "Main" is refused.
    /// </summary>
    private static string? UnknownScene(string name) =>
        ViewerApp.SceneNames.Contains(name) ? null : $"Unknown scene '{name}'; the scenes are: {string.Join(", ", ViewerApp.SceneNames)}.";
}
