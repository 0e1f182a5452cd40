using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quorvel.Testing;

/// <summary>
/// What ffprobe and ffmpeg say of a written video. <see cref="Duration"/> is the file's (the longer of its tracks);
/// <see cref="VideoDuration"/> the picture track's own, which is what its frame count covers.
/// </summary>
public sealed record VideoProbe(string? VideoCodec, int Width, int Height, string? FrameRate, int Frames, double Duration, double VideoDuration, string? AudioCodec, int SampleRate, int Channels)
{
    public static VideoProbe Of(string path)
    {
        var json = Run("ffprobe", "-v", "error", "-count_frames", "-show_streams", "-show_format", "-of", "json", path);
        using var doc = JsonDocument.Parse(json);
        var streams = doc.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.FirstOrDefault(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.FirstOrDefault(s => s.GetProperty("codec_type").GetString() == "audio");
        var hasVideo = video.ValueKind == JsonValueKind.Object;
        var hasAudio = audio.ValueKind == JsonValueKind.Object;
        var duration = double.Parse(doc.RootElement.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        return new VideoProbe(
            hasVideo ? video.GetProperty("codec_name").GetString() : null,
            hasVideo ? video.GetProperty("width").GetInt32() : 0,
            hasVideo ? video.GetProperty("height").GetInt32() : 0,
            hasVideo ? video.GetProperty("r_frame_rate").GetString() : null,
            hasVideo ? int.Parse(video.GetProperty("nb_read_frames").GetString()!, CultureInfo.InvariantCulture) : 0,
            duration,
            hasVideo && video.TryGetProperty("duration", out var own) ? double.Parse(own.GetString()!, CultureInfo.InvariantCulture) : duration,
            hasAudio ? audio.GetProperty("codec_name").GetString() : null,
            hasAudio ? int.Parse(audio.GetProperty("sample_rate").GetString()!, CultureInfo.InvariantCulture) : 0,
            hasAudio ? audio.GetProperty("channels").GetInt32() : 0);
    }

    /// <summary>The sound track's RMS level in dB (ffmpeg's astats), or null without one.</summary>
    public static double? SoundLevel(string path)
    {
        var text = Run("ffmpeg", "-hide_banner", "-nostats", "-i", path, "-map", "0:a:0", "-af", "astats=measure_perchannel=none", "-f", "null", "-");
        var line = text.Split('\n').LastOrDefault(l => l.Contains("RMS level dB"));
        return line is null ? null : double.Parse(line[(line.LastIndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Decoded pictures equal to the one before them, counted from the first picture in which the model has moved: a
    /// still start (the turntable's short delay) is no repeat, a stutter of the turning model is. The encoder refines
    /// a still picture over a few frames, by a level here and there, so the start is where pictures differ from the
    /// first by more than that, not where their bytes first differ.
    /// </summary>
    public static int RepeatedPictures(string path)
    {
        var hashes = Run("ffmpeg", "-v", "error", "-i", path, "-map", "0:v:0", "-f", "framemd5", "-")
            .Split('\n')
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l[(l.LastIndexOf(',') + 1)..].Trim())
            .ToList();
        var turning = Math.Max(1, FirstMovedPicture(path) ?? hashes.Count);
        return Enumerable.Range(turning, Math.Max(0, hashes.Count - turning)).Count(i => hashes[i] == hashes[i - 1]);
    }

    /// <summary>Pixels that change by more than this between two of the encoder's refinements of one still picture do not.</summary>
    private const int RefinementLevels = 8;

    /// <summary>A turn of a thirtieth of a second at the slowest speed moves the model's outline by more pixels than this.</summary>
    private const int MovedPixels = 20;

    private const int LeadInPictures = 60;

    /// <summary>The index of the first of the leading pictures in which enough pixels differ from the first picture; null when none does.</summary>
    private static int? FirstMovedPicture(string path)
    {
        var probe = Of(path);
        var size = probe.Width * probe.Height;
        var start = new ProcessStartInfo("ffmpeg", ["-v", "error", "-i", path, "-map", "0:v:0", "-frames:v", LeadInPictures.ToString(CultureInfo.InvariantCulture), "-f", "rawvideo", "-pix_fmt", "gray", "-"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        var first = new byte[size];
        var picture = new byte[size];
        var stream = p.StandardOutput.BaseStream;
        int? moved = null;
        if (size > 0 && ReadPicture(stream, first))
        {
            for (var index = 1; moved is null && ReadPicture(stream, picture); index++)
            {
                var differing = 0;
                for (var i = 0; i < size; i++)
                {
                    differing += Math.Abs(picture[i] - first[i]) > RefinementLevels ? 1 : 0;
                }

                moved = differing > MovedPixels ? index : null;
            }
        }

        stream.CopyTo(Stream.Null);
        p.WaitForExit();
        return moved;
    }

    private static bool ReadPicture(Stream stream, byte[] picture)
    {
        try
        {
            stream.ReadExactly(picture);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Writes the video's picture at <paramref name="seconds"/> as a PNG file.</summary>
    public static void SaveFrame(string video, double seconds, string png) =>
        Run("ffmpeg", "-v", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", video, "-frames:v", "1", png);

    private static string Run(string program, params string[] args) => ProgramRunner.Run(program, args).AllOutput;
}
