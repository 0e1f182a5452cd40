using System.Diagnostics;
using System.Globalization;

namespace Quorvel.Desktop.Recording;

/// <summary>
/// Reads a written video back with ffprobe: an encoder that exits 0 after writing garbage, or a file cut short,
/// is told from a video that plays. ffprobe is looked for beside the encoder, then on PATH.
/// </summary>
public static class VideoCheck
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The pictures of the file's first video track; 0 when it does not open as a video; null when there is no ffprobe to ask.</summary>
    public static int? VideoFrames(string path, string? encoder)
    {
        var start = new ProcessStartInfo(ProbeProgram(encoder)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-v", "error", "-select_streams", "v:0", "-count_packets", "-show_entries", "stream=nb_read_packets", "-of", "csv=p=0", Path.GetFullPath(path) })
        {
            start.ArgumentList.Add(arg);
        }

        Process? probe;
        try
        {
            probe = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        using (probe)
        {
            if (probe is null)
            {
                return null;
            }

            var output = probe.StandardOutput.ReadToEndAsync();
            _ = probe.StandardError.ReadToEndAsync();
            if (!probe.WaitForExit(ProbeTimeout))
            {
                probe.Kill();
                return 0;
            }

            return probe.ExitCode == 0 && int.TryParse(output.Result.Trim().TrimEnd(','), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) ? frames : 0;
        }
    }

    private static string ProbeProgram(string? encoder)
    {
        var beside = encoder is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(encoder))!, "ffprobe");
        return beside is not null && File.Exists(beside) ? beside : "ffprobe";
    }
}
