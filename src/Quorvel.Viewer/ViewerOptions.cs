namespace Quorvel.Viewer;

/// <summary>What the command line asked for; the defaults are those of <see cref="ViewerCommandLine"/>'s rows.</summary>
public sealed record ViewerOptions
{
    /// <summary>What is wrong with the values given, one sentence each; the app refuses to start while there are any.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? LogPath { get; init; }

    public bool DeviceApp { get; init; }

    public bool Mirror { get; init; }

    public bool NoFaceTracking { get; init; }

    public bool DebugAxes { get; init; }

    public string Hyperlink { get; init; } = ViewerCommandLine.Link.Default;

    public string Scene { get; init; } = ViewerCommandLine.Scene.Default;

    public string? ConfigDir { get; init; }

    public string? DataDir { get; init; }

    /// <summary>A model file to load once the start-up has run, as if chosen in the file browser.</summary>
    public string? LoadPath { get; init; }

    /// <summary>Model files given as plain arguments; the first is opened like <see cref="LoadPath"/> when that is not set.</summary>
    public string[] PlainPaths { get; init; } = [];

    /// <summary>The one file to open at start-up, and the others that were given and are ignored.</summary>
    public (string? Open, string[] Ignored) FilesToOpen()
    {
        var all = (LoadPath is null ? PlainPaths : [LoadPath, .. PlainPaths]).ToArray();
        return (all.FirstOrDefault(), all.Skip(1).ToArray());
    }

    public float? FixedFrameTime { get; init; }

    /// <summary>Only write the app's icon to this PNG file, then quit.</summary>
    public string? IconPath { get; init; }

    public int IconSize { get; init; } = ViewerCommandLine.IconSize.Default;

    /// <summary>Only print the formats table (see <see cref="Import.FileFormats.Listing"/>), then quit.</summary>
    public bool ListFormats { get; init; }

    /// <summary>Draw every tick even when the picture has not changed (for measuring frame cost).</summary>
    public bool RedrawAlways { get; init; }

    /// <summary>Quit once the model of <see cref="LoadPath"/> has been drawn (or its load has failed).</summary>
    public bool QuitAfterLoad { get; init; }

    /// <summary>Head tracking's frames: a video file, a picture folder or a camera device; the first webcam when null.</summary>
    public string? CameraSource { get; init; }

    /// <summary>Switch head tracking on once the start model is placed.</summary>
    public bool HeadTracking { get; init; }

    /// <summary>Write head tracking's per-frame CSV here.</summary>
    public string? TrackingDumpPath { get; init; }

    /// <summary>Where missing network files are fetched from (a folder address); their published address when null.</summary>
    public Uri? DnnAddress { get; init; }

    /// <summary>The folder that the device's shared storage stands for; the user's home when null.</summary>
    public string? StorageRoot { get; init; }

    /// <summary>Forces the storage permission's answer: "denied" or "should-ask"; the storage root decides when null.</summary>
    public string? StoragePermission { get; init; }

    /// <summary>The Android API level the app routes by.</summary>
    public int ApiLevel { get; init; } = ViewerCommandLine.ApiLevel.Default;

    /// <summary>Where recorded videos go; the desktop's videos folder when null.</summary>
    public string? VideosFolder { get; init; }

    /// <summary>The encoder program; "ffmpeg" on PATH when null.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>Record videos without the microphone's sound.</summary>
    public bool NoMicrophone { get; init; }

    /// <summary>Record one turntable video once the model is shown, then quit.</summary>
    public bool RecordTurntable { get; init; }

    public int Turns { get; init; } = ViewerCommandLine.Turns.Default;

    public int TurnSpeed { get; init; } = ViewerCommandLine.TurnSpeed.Default;

    public string VideoSize { get; init; } = ViewerCommandLine.VideoSize.Default;

    public int Width { get; init; } = ViewerCommandLine.Width.Default;

    public int Height { get; init; } = ViewerCommandLine.Height.Default;
}
