using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Quorvel.Desktop.Recording;

/// <summary>
/// One MP4 being written by an ffmpeg child process: frames go to its standard input, sound through a FIFO, each
/// from a writer thread of its own behind a small bounded queue, so the frame loop never waits for the encoder (a
/// full queue makes the recording wait for room instead, see <see cref="CanTakeFrame"/>).
/// The file has a temporary name until <see cref="FinishAsync"/> has read it back as a video; a failed file is removed.
/// The temporary file's lock, held while the recording runs, tells a running recording's file from one a crash left.
/// <see cref="TryWriteFrame"/>, <see cref="WriteAudio"/> and <see cref="FinishAsync"/> may be called from any one thread.
/// </summary>
public sealed class FfmpegEncoder : IDisposable
{
    /// <summary>The hidden temporary name of a video being written: this, a unique part, then <see cref="TemporarySuffix"/>.</summary>
    public const string TemporaryPrefix = ".quorvel-recording-";
    public const string TemporarySuffix = ".part";

    private const int QueuedFrames = 6;
    private static readonly TimeSpan DefaultFinishTimeout = TimeSpan.FromSeconds(120);

    private readonly EncoderSettings settings;
    private readonly string folder;
    private readonly string temporaryOutput;
    private readonly FileStream temporaryLock;
    private readonly string ffmpeg;
    private readonly string? privateFolder;
    private readonly string? audioPipe;
    private readonly DateTime startedAt;
    private readonly TimeSpan finishTimeout;
    private readonly Process process;
    private readonly FrameQueue frames;
    private readonly BlockingCollection<short[]> sound = new();
    private readonly Thread videoWriter;
    private readonly Thread? audioWriter;
    private readonly StringBuilder errors = new();
    private readonly ManualResetEventSlim errorsEnded = new();
    private volatile bool finishing;
    private volatile string? failure;
    private int framesWritten;
    private int framesTaken;

    private FfmpegEncoder(string ffmpeg, string folder, EncoderSettings settings, DateTime now, TimeSpan finishTimeout, string? pipeFolder)
    {
        this.ffmpeg = ffmpeg;
        this.settings = settings;
        this.finishTimeout = finishTimeout;
        frames = new FrameQueue(QueuedFrames, settings.FrameBytes);
        this.folder = folder;
        startedAt = now;
        temporaryOutput = Path.Combine(folder, $"{TemporaryPrefix}{Guid.NewGuid():N}{TemporarySuffix}");
        temporaryLock = FileLock.Hold(temporaryOutput);
        try
        {
            if (settings.HasAudio)
            {
                privateFolder = pipeFolder is null
                    ? Directory.CreateTempSubdirectory("quorvel-recording-").FullName
                    : Directory.CreateDirectory(Path.Combine(pipeFolder, $"sound-{Guid.NewGuid():N}")).FullName;
                audioPipe = Path.Combine(privateFolder, "sound.pcm");
                NamedPipe.Create(audioPipe);
            }

            var start = new ProcessStartInfo(ffmpeg)
            {
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var arg in FfmpegArguments.For(settings, audioPipe, temporaryOutput))
            {
                start.ArgumentList.Add(arg);
            }

            process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.OutputDataReceived += (_, _) => { };
            process.Exited += (_, _) => OnExited();
            process.Start();
        }
        catch
        {
            // Nothing of a recording that never started stays behind.
            RemoveTemporaries();
            temporaryLock.Dispose();
            throw;
        }

        new Thread(ReadErrors) { IsBackground = true, Name = "Encoder messages" }.Start();
        process.BeginOutputReadLine();
        AppDomain.CurrentDomain.ProcessExit += KillOnExit;

        videoWriter = new Thread(WriteFrames) { IsBackground = true, Name = "Video encoder input" };
        videoWriter.Start();
        if (audioPipe is not null)
        {
            audioWriter = new Thread(WriteSound) { IsBackground = true, Name = "Sound encoder input" };
            audioWriter.Start();
        }
    }

    public EncoderSettings Settings => settings;

    /// <summary>Frames taken so far.</summary>
    public int FramesTaken => Volatile.Read(ref framesTaken);

    /// <summary>Frames the encoder has been given so far.</summary>
    public int FramesWritten => Volatile.Read(ref framesWritten);

    /// <summary>Why the encoder stopped before it was asked to finish; null while it runs.</summary>
    public string? Failure => finishing ? null : failure;

    /// <summary>
    /// Checks the program and the folder, then starts the encoder. Throws <see cref="RecorderException"/> when it
    /// cannot. An encoder that has not finished <paramref name="finishTimeout"/> after the end of its input is stopped.
    /// The sound pipe's folder is made in <paramref name="pipeFolder"/> (the temporary folder when null).
    /// </summary>
    public static FfmpegEncoder Start(string ffmpeg, string folder, EncoderSettings settings, DateTime now, TimeSpan? finishTimeout = null, string? pipeFolder = null)
    {
        CheckFolder(folder);
        try
        {
            return new FfmpegEncoder(ffmpeg, folder, settings, now, finishTimeout ?? DefaultFinishTimeout, pipeFolder);
        }
        catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            throw new RecorderException("The recorder could not start: " + ex.Message, ex);
        }
    }

    /// <summary>Creates the folder when missing and proves it can take a file.</summary>
    public static void CheckFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".quorvel-write-test-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecorderException($"The videos folder {folder} cannot be written: {ex.Message}", ex);
        }
    }

    /// <summary>A buffer of one frame's size to fill and hand to <see cref="TryWriteFrame"/>.</summary>
    public byte[] RentFrame() => frames.Rent();

    /// <summary>Whether a picture handed over now would be taken: the encoder runs and its queue has room.</summary>
    public bool CanTakeFrame => !finishing && failure is null && frames.HasRoom;

    /// <summary>
    /// Queues one RGBA picture (top row first unless <see cref="EncoderSettings.FramesBottomUp"/>) as the video's next
    /// frame. False when the picture was not taken (the queue full, the encoder gone); ask <see cref="CanTakeFrame"/>
    /// first, so that no frame the recording counts is ever missing from the file.
    /// </summary>
    public bool TryWriteFrame(byte[] rgba)
    {
        if (finishing || failure is not null)
        {
            // Adding is complete by then, so the queue only takes the buffer back.
            frames.TryAdd(rgba);
            return false;
        }

        if (!frames.TryAdd(rgba))
        {
            return false;
        }

        Interlocked.Increment(ref framesTaken);
        return true;
    }

    /// <summary>Queues interleaved 16-bit samples; ignored when the file has no sound track.</summary>
    public void WriteAudio(short[] samples)
    {
        try
        {
            if (audioWriter is not null && !finishing && failure is null)
            {
                sound.TryAdd(samples);
            }
        }
        catch (InvalidOperationException)
        {
            // The encoder ended between the check and the add; the samples have nowhere to go.
        }
    }

    /// <summary>Ends the inputs, waits for the encoder off the calling thread, and gives the finished file's path.</summary>
    public Task<string> FinishAsync()
    {
        finishing = true;
        frames.CompleteAdding();
        sound.CompleteAdding();
        return Task.Run(Finish);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= KillOnExit;
        frames.CompleteAdding();
        sound.CompleteAdding();
        KillProcess();
        RemoveTemporaries();
        temporaryLock.Dispose();
        process.Dispose();
    }

    private string Finish()
    {
        // A hung encoder takes no more input, so the writers may be stuck in a write: stopping it frees them.
        var inputEnded = videoWriter.Join(finishTimeout) && (audioWriter?.Join(finishTimeout) ?? true);
        var exited = inputEnded && process.WaitForExit(finishTimeout);
        if (!exited)
        {
            failure ??= "the encoder stopped responding";
            KillProcess();
            videoWriter.Join();
            audioWriter?.Join();
        }
        else
        {
            errorsEnded.Wait(TimeSpan.FromSeconds(5));
        }

        var exitCode = exited ? process.ExitCode : -1;
        if (exitCode != 0 || failure is not null || !File.Exists(temporaryOutput))
        {
            var reason = failure ?? ExitReason(exitCode);
            Dispose();
            throw new RecorderException(reason);
        }

        if (WrongVideo() is { } wrong)
        {
            Dispose();
            throw new RecorderException(wrong);
        }

        var path = VideoFileNames.NextFree(folder, startedAt);
        File.Move(temporaryOutput, path);
        Dispose();
        return path;
    }

    /// <summary>Why the written file is not the video that was recorded; null when it reads back with every picture.</summary>
    private string? WrongVideo()
    {
        var frames = VideoCheck.VideoFrames(temporaryOutput, ffmpeg);
        return frames switch
        {
            // Without ffprobe the file cannot be checked; the encoder's own success is all there is.
            null => null,
            0 => "the encoder wrote no playable video",
            _ when frames != FramesWritten => $"the video holds {frames} of the {FramesWritten} pictures recorded",
            _ => null,
        };
    }

    private void WriteFrames()
    {
        var input = process.StandardInput.BaseStream;
        try
        {
            while (frames.TryTake(out var frame))
            {
                WriteUpright(input, frame);
                Interlocked.Increment(ref framesWritten);
                frames.Written(frame);
            }

            input.Close();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            FailFromWriter("the encoder stopped taking frames: " + ex.Message);
        }
    }

    private void WriteUpright(Stream input, byte[] frame)
    {
        if (!settings.FramesBottomUp)
        {
            input.Write(frame);
            return;
        }

        var row = settings.Width * 4;
        for (var y = settings.Height - 1; y >= 0; y--)
        {
            input.Write(frame, y * row, row);
        }
    }

    private void WriteSound()
    {
        try
        {
            using var handle = NamedPipe.OpenForWriting(audioPipe!, () => failure is not null || process.HasExited || sound.IsCompleted);
            if (handle is null)
            {
                return;
            }

            // Unbuffered: the encoder must see each block as it comes, or it waits for sound while the frames pile up.
            using var pipe = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            foreach (var block in sound.GetConsumingEnumerable())
            {
                var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(block.AsSpan());
                pipe.Write(bytes);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            FailFromWriter("the encoder stopped taking sound: " + ex.Message);
        }
    }

    private void OnExited()
    {
        if (finishing)
        {
            return;
        }

        // The error lines come on their own reader, which may still be delivering them.
        Task.Run(() =>
        {
            errorsEnded.Wait(TimeSpan.FromSeconds(5));
            Fail(ExitReason(SafeExitCode()));
            frames.CompleteAdding();
            sound.CompleteAdding();
        });
    }

    /// <summary>A broken pipe means the encoder went away: its own last words say why better than the pipe does.</summary>
    private void FailFromWriter(string pipeError)
    {
        if (process.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            errorsEnded.Wait(TimeSpan.FromSeconds(5));
        }

        Fail(ErrorText() ?? pipeError);
    }

    private void Fail(string reason)
    {
        failure ??= reason;
        frames.CompleteAdding();
        sound.CompleteAdding();
    }

    private string ExitReason(int exitCode) =>
        ErrorText() ?? $"the encoder ended with exit code {exitCode}";

    private string? ErrorText()
    {
        string text;
        lock (errors)
        {
            text = errors.ToString().Trim();
        }

        if (text.Contains("No space left on device", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is full (No space left on device)";
        }

        var lastLine = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return string.IsNullOrEmpty(lastLine) ? null : lastLine;
    }

    private void ReadErrors()
    {
        try
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                lock (errors)
                {
                    // The last few kilobytes say why it stopped; older lines are dropped.
                    if (errors.Length > 8192)
                    {
                        errors.Remove(0, errors.Length - 4096);
                    }

                    errors.AppendLine(line);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            errorsEnded.Set();
        }
    }

    private int SafeExitCode()
    {
        try
        {
            return process.ExitCode;
        }
        catch (InvalidOperationException)
        {
            return -1;
        }
    }

    /// <summary>An app that ends mid-recording leaves neither an encoder running nor a half-written file.</summary>
    private void KillOnExit(object? sender, EventArgs e)
    {
        KillProcess();
        RemoveTemporaries();
    }

    /// <summary>The unfinished file and the sound pipe's folder.</summary>
    private void RemoveTemporaries()
    {
        DeleteQuietly(temporaryOutput);
        if (privateFolder is not null)
        {
            try
            {
                Directory.Delete(privateFolder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void KillProcess()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
