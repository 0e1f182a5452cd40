using System.Globalization;

namespace Quorvel.Desktop.Recording;

/// <summary>
/// The encoder's command line as a list: every path is absolute, so a folder named like an option ("-x") is never
/// read as one, and no shell sees any of it.
/// </summary>
public static class FfmpegArguments
{
    /// <summary>A fast x264 preset keeps a 2560-wide capture at 30 frames a second on eight cores.</summary>
    public const string Preset = "veryfast";

    public static IReadOnlyList<string> For(EncoderSettings s, string? audioPipe, string output)
    {
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-probesize", "32", "-analyzeduration", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{N(s.Width)}x{N(s.Height)}", "-r", N(s.FrameRate), "-i", "pipe:0",
        };
        if (audioPipe is not null)
        {
            // Raw samples need no probing; the default probe would wait for seconds of sound before taking any frame,
            // while the sound arrives in step with the frames.
            args.AddRange(["-probesize", "32", "-analyzeduration", "1", "-f", "s16le", "-ar", N(s.SampleRate), "-ac", N(s.Channels), "-i", Path.GetFullPath(audioPipe)]);
        }

        args.AddRange([
            "-map", "0:v:0",
            "-c:v", "libx264", "-preset", Preset, "-pix_fmt", "yuv420p",
            "-b:v", N(s.VideoBitRate), "-g", N(s.KeyframeIntervalFrames), "-r", N(s.FrameRate),
        ]);
        if (audioPipe is not null)
        {
            args.AddRange(["-map", "1:a:0", "-c:a", "aac", "-b:a", N(s.AudioBitRate), "-ar", N(s.SampleRate), "-ac", N(s.Channels)]);
        }

        // The output has a temporary name without the .mp4 ending, so the container is named here.
        args.AddRange(["-movflags", "+faststart", "-f", "mp4", Path.GetFullPath(output)]);
        return args;
    }
}
