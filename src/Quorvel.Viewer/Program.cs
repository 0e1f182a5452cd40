using System.CommandLine;
using Quorvel.Viewer;
using Quorvel.Viewer.Desktop;

var frames = new Option<int?>("--frames") { Description = "Quit after this many ticks of the frame loop, at the display's refresh rate (frames are drawn only when the picture changes)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Save the window's picture (PNG) after the last frame." };
var log = new Option<string?>("--log") { Description = "Also write the log to this file." };
var device = new Option<bool>("--device") { Description = "Run as the display-device app, driven by the remote (keyboard or gamepad)." };
var mirror = new Option<bool>("--mirror") { Description = "Mirror mode for the reflective display." };
var noFace = new Option<bool>("--no-face-tracking") { Description = "Run without head tracking." };
var debugAxes = new Option<bool>("--debug-axes") { Description = "Show the remote joystick's axis values." };
var link = new Option<string>("--link") { Description = "The web address the word mark opens (http or https only).", DefaultValueFactory = _ => Quorvel.Viewer.Scenes.ViewerConfig.DefaultHyperlink };
var scene = new Option<string>("--scene") { Description = "The scene to open: main or tooth.", DefaultValueFactory = _ => "main" };
var configDir = new Option<string?>("--config-dir") { Description = "Folder of the settings file (default $XDG_CONFIG_HOME/quorvel-viewer, or $QUORVEL_CONFIG_DIR)." };
var dataDir = new Option<string?>("--data-dir") { Description = "The app's private data folder (default $XDG_DATA_HOME/quorvel-viewer, or $QUORVEL_DATA_DIR)." };
var load = new Option<string?>("--load") { Description = "Load this model file once the viewer has started." };
var quitAfterLoad = new Option<bool>("--quit-after-load") { Description = "With --load: quit as soon as the loaded model has been drawn, or its load has failed." };
var fixedDt = new Option<float?>("--fixed-frame-time") { Description = "Step every frame by this many seconds instead of the measured time (repeatable runs)." };
var cameraSource = new Option<string?>("--camera-source") { Description = "Head tracking's frames: a video file, a folder of JPEG/PNG pictures or a camera device (default: the first webcam)." };
var headTracking = new Option<bool>("--head-tracking") { Description = "Switch head tracking on once the start model is placed." };
var trackingDump = new Option<string?>("--tracking-dump") { Description = "Write head tracking's per-frame CSV to this file." };
var dnnAddress = new Option<Uri?>("--dnn-address") { Description = "Fetch missing face-network files from this folder address instead of their published one." };
var storageRoot = new Option<string?>("--storage-root") { Description = "The folder that stands for the device's shared storage (default: your home folder)." };
var storagePermission = new Option<string?>("--storage-permission") { Description = "Force the storage permission: denied or should-ask (default: granted while the storage root is readable)." };
var apiLevel = new Option<int>("--api-level") { Description = "The Android API level to route by (31 and 32 open the system picker).", DefaultValueFactory = _ => DesktopAndroidBridge.DefaultApiLevel };
var writeIcon = new Option<string?>("--write-icon") { Description = "Write the app's icon as a PNG file to this path and quit (for scripts/install.sh)." };
var listFormats = new Option<bool>("--list-formats") { Description = "Print the file types the viewer opens, one a line (extension, MIME type, model or archive, whether an archive may hold it, description; tab-separated), and quit." };
var redrawAlways = new Option<bool>("--redraw-always") { Description = "Draw every tick even when nothing changed (for measuring what a frame costs)." };
var videos = new Option<string?>("--videos") { Description = "Folder for recorded videos (default: your videos folder, else ~/Videos)." };
var ffmpeg = new Option<string?>("--ffmpeg") { Description = "The ffmpeg program that encodes videos (default: ffmpeg on PATH)." };
var noMicrophone = new Option<bool>("--no-microphone") { Description = "Record videos without sound from the microphone." };
var recordTurntable = new Option<bool>("--record-turntable") { Description = "Once the model is shown, record one turntable video, then quit (exit code 0 when the file was written)." };
var turns = new Option<int>("--turns") { Description = "With --record-turntable: the number of turns, 1 to 10.", DefaultValueFactory = _ => 1 };
var turnSpeed = new Option<int>("--turn-speed") { Description = "With --record-turntable: the speed, 1 to 18 (20 to 360 degrees a second).", DefaultValueFactory = _ => 1 };
var videoSize = new Option<string>("--video-size") { Description = "With --record-turntable: the video size, one of " + Quorvel.Viewer.TurntableSettings.KnownSizes() + ".", DefaultValueFactory = _ => "640x400" };
var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 800 };

var files = new Argument<string[]>("FILE") { Arity = ArgumentArity.ZeroOrMore, Description = "A model file to open, as --load does (a file manager passes the file it opens this way)." };

var root = new RootCommand("Quorvel Viewer: an interactive 3D model viewer.");
root.Arguments.Add(files);
foreach (var option in new Option[] { frames, screenshot, log, device, mirror, noFace, debugAxes, link, scene, configDir, dataDir, load, quitAfterLoad, fixedDt, cameraSource, headTracking, trackingDump, dnnAddress, storageRoot, storagePermission, apiLevel, redrawAlways, writeIcon, listFormats, videos, ffmpeg, noMicrophone, recordTurntable, turns, turnSpeed, videoSize, width, height })
{
    root.Options.Add(option);
}

root.SetAction(result => ViewerApp.Run(new ViewerOptions
{
    Frames = result.GetValue(frames),
    ScreenshotPath = result.GetValue(screenshot),
    LogPath = result.GetValue(log),
    DeviceApp = result.GetValue(device),
    Mirror = result.GetValue(mirror),
    NoFaceTracking = result.GetValue(noFace),
    DebugAxes = result.GetValue(debugAxes),
    Hyperlink = result.GetValue(link) ?? Quorvel.Viewer.Scenes.ViewerConfig.DefaultHyperlink,
    Scene = result.GetValue(scene) ?? "main",
    ConfigDir = result.GetValue(configDir),
    DataDir = result.GetValue(dataDir),
    LoadPath = result.GetValue(load),
    PlainPaths = result.GetValue(files) ?? [],
    QuitAfterLoad = result.GetValue(quitAfterLoad),
    FixedFrameTime = result.GetValue(fixedDt),
    CameraSource = result.GetValue(cameraSource),
    HeadTracking = result.GetValue(headTracking),
    TrackingDumpPath = result.GetValue(trackingDump),
    VideosFolder = result.GetValue(videos),
    FfmpegPath = result.GetValue(ffmpeg),
    NoMicrophone = result.GetValue(noMicrophone),
    RecordTurntable = result.GetValue(recordTurntable),
    Turns = result.GetValue(turns),
    TurnSpeed = result.GetValue(turnSpeed),
    VideoSize = result.GetValue(videoSize) ?? "640x400",
    DnnAddress = result.GetValue(dnnAddress),
    StorageRoot = result.GetValue(storageRoot),
    StoragePermission = result.GetValue(storagePermission),
    ApiLevel = result.GetValue(apiLevel),
    RedrawAlways = result.GetValue(redrawAlways),
    IconPath = result.GetValue(writeIcon),
    ListFormats = result.GetValue(listFormats),
    Width = result.GetValue(width),
    Height = result.GetValue(height),
}));

return root.Parse(args).Invoke();
