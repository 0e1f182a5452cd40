using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quorvel.Desktop.Recording;

/// <summary>A FIFO in the file system: the encoder reads the sound from one while the video comes on standard input.</summary>
internal static partial class NamedPipe
{
    public static void Create(string path)
    {
        // Only the owner may read or write it: the samples are the user's microphone.
        if (mkfifo(path, Convert.ToUInt32("600", 8)) != 0)
        {
            throw new IOException($"Could not create the sound pipe {path} (error {Marshal.GetLastPInvokeError()}).");
        }
    }

    /// <summary>
    /// Opens the writing end once the reader has opened its end, checking <paramref name="giveUp"/> while it waits:
    /// a plain open would wait forever for a reader that died before opening the pipe. Null when it gave up.
    /// </summary>
    public static SafeFileHandle? OpenForWriting(string path, Func<bool> giveUp)
    {
        const int writeOnly = 0x1, nonBlocking = 0x800, noReaderYet = 6, getFlags = 3, setFlags = 4;
        while (!giveUp())
        {
            var fd = open(path, writeOnly | nonBlocking);
            if (fd >= 0)
            {
                // Writes then wait for the reader like any pipe's.
                fcntl(fd, setFlags, fcntl(fd, getFlags, 0) & ~nonBlocking);
                return new SafeFileHandle(fd, ownsHandle: true);
            }

            if (Marshal.GetLastPInvokeError() != noReaderYet)
            {
                throw new IOException($"Could not open the sound pipe {path} (error {Marshal.GetLastPInvokeError()}).");
            }

#pragma warning disable RS0030 // opening a FIFO for writing has no wait for its reader: this polls until the encoder opens it
            Thread.Sleep(10);
#pragma warning restore RS0030
        }

        return null;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);
}
