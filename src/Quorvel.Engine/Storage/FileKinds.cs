using System.Runtime.InteropServices;

namespace Quorvel.Engine.Storage;

/// <summary>
/// Tells a regular file from the other things a path can name. .NET reports a FIFO or a device as an ordinary file
/// of length 0, yet opening a FIFO waits for a writer and /dev/zero never ends, so the type comes from statx, whose
/// record has one layout on every Linux architecture.
/// </summary>
public static partial class FileKinds
{
    private const int CurrentFolder = -100;
    private const uint TypeWanted = 0x1;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;

    /// <summary>The kind of what the path names after following links; Missing when nothing is there or it cannot be examined.</summary>
    public static FileKind Of(string path)
    {
        Span<byte> record = stackalloc byte[256];
        if (statx(CurrentFolder, path, 0, TypeWanted, ref MemoryMarshal.GetReference(record)) != 0)
        {
            return FileKind.Missing;
        }

        return (BitConverter.ToUInt16(record[ModeOffset..]) & TypeBits) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    /// <summary>The kind in a user's words, to follow "is".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a pipe (FIFO)",
        FileKind.Socket => "a socket",
        FileKind.Device => "a device",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, ref byte record);
}
