using System.Diagnostics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Diagnostics;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The default microphone, read by a second ffmpeg through PulseAudio (else ALSA) into a sound source while a
/// recording with sound runs. Where none opens, the source stays silent and the video gets silence.
/// </summary>
public sealed class FfmpegMicrophone : IDisposable
{
    private readonly Process? process;
    private readonly Thread? reader;

    private FfmpegMicrophone(Process? process, SoundSource source)
    {
        this.process = process;
        if (process is not null)
        {
            reader = new Thread(() => Read(process, source)) { IsBackground = true, Name = "Microphone" };
            reader.Start();
        }
    }

    /// <summary>Opens the first device that delivers sound within a moment; silence when none does.</summary>
    public static IDisposable Open(string ffmpeg, SoundSource source, Log log)
    {
        foreach (var (format, device) in new[] { ("pulse", "default"), ("alsa", "default") })
        {
            var process = Start(ffmpeg, format, device, source);
            if (process is null)
            {
                continue;
            }

            // A missing sound server ends the reader at once; give it a moment to say so.
            if (!process.WaitForExit(300))
            {
                log.Info($"Microphone: {format} {device}");
                return new FfmpegMicrophone(process, source);
            }

            process.Dispose();
        }

        log.Info("Microphone: none could be opened; the video's sound is silence");
        return new FfmpegMicrophone(null, source);
    }

    public void Dispose()
    {
        try
        {
            if (process is { HasExited: false })
            {
                process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }

        reader?.Join(TimeSpan.FromSeconds(2));
        process?.Dispose();
    }

    private static Process? Start(string ffmpeg, string format, string device, SoundSource source)
    {
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", format, "-i", device, "-f", "s16le", "-ar", source.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-ac", source.Channels.ToString(System.Globalization.CultureInfo.InvariantCulture), "pipe:1" })
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            var process = Process.Start(start);
            process?.BeginErrorReadLine();
            return process;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static void Read(Process process, SoundSource source)
    {
        var bytes = new byte[8192];
        var stream = process.StandardOutput.BaseStream;
        var kept = 0;
        try
        {
            int read;
            while ((read = stream.Read(bytes, kept, bytes.Length - kept)) > 0)
            {
                // A read may end inside a sample; its first byte waits for the next read.
                var total = kept + read;
                var whole = total & ~1;
                var samples = new short[whole / 2];
                Buffer.BlockCopy(bytes, 0, samples, 0, whole);
                source.Push(samples);
                kept = total - whole;
                bytes[0] = bytes[whole];
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
    }
}
