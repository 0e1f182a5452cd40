using Quorvel.Desktop.Recording;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Recording on the desktop: the ffmpeg program encodes offscreen pictures of the main camera and the microphone's
/// sound into MP4 files in the videos folder.
/// </summary>
public sealed class DesktopVideoRecording : IVideoRecording, IDisposable
{
    /// <summary>How long the end of the run waits for a recovery still under way.</summary>
    private static readonly TimeSpan RecoveryWait = TimeSpan.FromSeconds(20);

    private Task? recovery;

    private readonly World world;
    private readonly string? ffmpeg;
    private readonly bool microphone;
    private readonly Lazy<string> videosFolder;
    private readonly string? pipeFolder;

    /// <param name="ffmpeg">The encoder program; null when none was found.</param>
    /// <param name="microphone">Whether a recording with sound opens the microphone; without it, the sound is silence.</param>
    /// <param name="videosFolder">Finds the videos folder when it is first needed (asking the desktop takes a moment).</param>
    /// <param name="pipeFolder">This viewer's private folder, where the sound pipes are made, so that a crash leaves none behind for good.</param>
    public DesktopVideoRecording(World world, Func<string> videosFolder, string? ffmpeg, bool microphone, string? pipeFolder = null)
    {
        this.world = world;
        this.pipeFolder = pipeFolder;
        this.ffmpeg = ffmpeg;
        this.microphone = microphone;
        this.videosFolder = new Lazy<string>(() => Path.GetFullPath(videosFolder()));

        // Said at start-up; the folder is checked only when a recording starts, so no launch writes into it.
        if (ffmpeg is null)
        {
            world.Log.Warning(IVideoRecording.MissingEncoderText);
        }
    }

    public string VideosFolder => videosFolder.Value;

    /// <summary>What the user is told of a recording a crash cut short that was kept.</summary>
    public const string RecoveredText = "A recording that was cut short is saved";

    public int OutputSampleRate => 48000;

    public int OutputSpeakerMode => 2;

    /// <summary>The program named by <paramref name="option"/>, else the first "ffmpeg" on PATH; null when there is none.</summary>
    public static string? FindEncoder(string? option)
    {
        if (option is not null)
        {
            return File.Exists(option) ? Path.GetFullPath(option) : null;
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "ffmpeg"))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>The videos folder: the option, else the desktop's videos folder, else ~/Videos.</summary>
    public static string DefaultVideosFolder(string? option, Func<string?> desktopVideosFolder)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var desktop = desktopVideosFolder();

        // xdg-user-dir answers the home folder itself when no videos folder is set.
        return !string.IsNullOrWhiteSpace(desktop) && Path.GetFullPath(desktop) != Path.GetFullPath(home)
            ? Path.GetFullPath(desktop)
            : Path.Combine(home, "Videos");
    }

    public string? Problem()
    {
        if (ffmpeg is null)
        {
            return IVideoRecording.MissingEncoderText;
        }

        // The folder is made by the first recording; until then its nearest existing parent must take it.
        var existing = VideosFolder;
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
        {
            if (File.Exists(existing))
            {
                return $"The videos folder {VideosFolder} cannot be made: {existing} is a file.";
            }

            existing = parent;
        }

        try
        {
            FfmpegEncoder.CheckFolder(existing);
            return null;
        }
        catch (RecorderException)
        {
            return $"The videos folder {VideosFolder} cannot be written.";
        }
    }

    public IVideoRecorder CreateRecorder(VideoRecorderSettings s)
    {
        var settings = new EncoderSettings(s.Width, s.Height, s.FrameRate, s.SampleRate, s.ChannelCount, s.VideoBitRate, s.KeyframeInterval * s.FrameRate, s.AudioBitRate)
        {
            FramesBottomUp = true,
        };
#pragma warning disable RS0030 // the video's name tells the user's local time
        var encoder = FfmpegEncoder.Start(ffmpeg ?? throw new RecorderException(IVideoRecording.MissingEncoderText), VideosFolder, settings, DateTime.Now, pipeFolder: pipeFolder);
#pragma warning restore RS0030
        world.Log.Info($"Recording {s.Width}x{s.Height} at {s.FrameRate} fps" + (settings.HasAudio ? $" with sound at {s.SampleRate} Hz" : " without sound") + $" (x264 preset {FfmpegArguments.Preset})");
        return new FfmpegRecorder(encoder);
    }

    /// <summary>
    /// On a worker: keeps the recordings a crash cut short that still play, under a visible name, and removes the
    /// rest; <paramref name="kept"/> is told each kept one's path on the main thread, to tell the user.
    /// </summary>
    public Task RecoverLeftovers(Action<string> kept) => recovery = Task.Run(() =>
    {
        try
        {
            foreach (var path in RecordingRecovery.Run(VideosFolder, ffmpeg, world.Log))
            {
                world.MainThread.Post(() => kept(path));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning("Unfinished recordings could not be looked for: " + ex.Message);
        }
    });

    /// <summary>A recovery is let finish, so that a short run never leaves a leftover half moved.</summary>
    public void Dispose() => recovery?.Wait(RecoveryWait);

    public IRecordingClock CreateClock() => new VideoClock(IVideoRecording.FrameRate);

    public IDisposable CreateCameraInput(IVideoRecorder recorder, IRecordingClock clock, Camera[] cameras)
    {
        if (cameras.Length == 0)
        {
            throw new InvalidOperationException("There is no camera to record.");
        }

        return new CameraCaptureInput(world, (FfmpegRecorder)recorder, (VideoClock)clock, cameras[0]);
    }

    /// <summary>Nothing plays a sound source here, so <paramref name="mute"/> has nothing to keep quiet.</summary>
    public IDisposable CreateAudioInput(IVideoRecorder recorder, IRecordingClock clock, SoundSource source, bool mute) =>
        new SoundInput((FfmpegRecorder)recorder, clock, source, s => microphone && ffmpeg is not null ? FfmpegMicrophone.Open(ffmpeg, s, world.Log) : null);
}
