using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Copies a chosen file into the private folder, counting the bytes that actually arrive: a file that grows, or
/// claims a size it does not have, is stopped at the size limit instead of filling the disk. A copy that fails or
/// is cancelled leaves nothing behind.
/// </summary>
public static partial class PrivateCopy
{
    private const int BufferBytes = 1 << 20;

    /// <summary>Runs on a worker thread.</summary>
    public static void Make(string source, string target, int limitMb, CancellationToken token)
    {
        // A file chosen inside the private folder is its own copy; copying it onto itself would destroy it.
        if (Path.GetFullPath(source) == Path.GetFullPath(target))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        try
        {
            // An older copy of that name may be read-only; removing it works where writing over it would not.
            File.Delete(target);
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
            using (var output = new FileStream(target, OutputOptions()))
            {
                if (!KernelCopy(input, output, limitMb, token))
                {
                    BufferCopy(input, output, limitMb, token);
                }
            }
        }
        catch
        {
            TryDelete(target);
            throw;
        }
    }

    /// <summary>The copy is the user's file for the user alone, and stays writable so that the next choice can replace it.</summary>
    /// <summary>
    /// Has the kernel copy the file from page to page (copy_file_range), without a pass through a buffer of ours: half
    /// the copying of a large model's bytes, which was most of the system time of a 1 M-triangle STL's load beside
    /// f3d's. False, with nothing copied, where the kernel cannot (another file system, a device, not Linux).
    /// </summary>
    private static unsafe bool KernelCopy(FileStream input, FileStream output, int limitMb, CancellationToken token)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        long copied = 0;
        while (true)
        {
            token.ThrowIfCancellationRequested();
            long inputOffset = copied, outputOffset = copied;
            var count = CopyFileRange(input.SafeFileHandle, &inputOffset, output.SafeFileHandle, &outputOffset, BufferBytes, 0);
            if (count < 0)
            {
                return copied > 0 ? throw new IOException("The copy stopped: " + Marshal.GetLastPInvokeErrorMessage()) : false;
            }

            if (count == 0)
            {
                return true;
            }

            copied += count;
            CheckLimit(copied, limitMb);
        }
    }

    private static void BufferCopy(FileStream input, FileStream output, int limitMb, CancellationToken token)
    {
        var buffer = new byte[BufferBytes];
        long copied = 0;
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            token.ThrowIfCancellationRequested();
            copied += read;
            CheckLimit(copied, limitMb);
            output.Write(buffer, 0, read);
        }
    }

    private static void CheckLimit(long copied, int limitMb)
    {
        if (InvokeFileBrowser.FileSizeInMb(copied) > limitMb)
        {
            throw new LoadFailure(LoadFailureKind.Limit, InvokeFileBrowser.TooLargeMessage(InvokeFileBrowser.FileSizeInMb(copied)));
        }
    }

    [LibraryImport("libc", EntryPoint = "copy_file_range", SetLastError = true)]
    private static unsafe partial nint CopyFileRange(SafeFileHandle input, long* inputOffset, SafeFileHandle output, long* outputOffset, nuint length, uint flags);

    private static FileStreamOptions OutputOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The load's end removes what is left of its copy once more.
        }
    }
}
