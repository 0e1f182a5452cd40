using Quorvel.Engine.Storage;

namespace Quorvel.Viewer.Core;

/// <summary>A model was asked for from a folder, pipe, socket or device: nothing is read from it.</summary>
public sealed class NotAFileException(string path, FileKind kind)
    : IOException(SafeName.Quoted(Path.GetFileName(path)) + " is " + FileKinds.Describe(kind) + ", not a file")
{
    public FileKind Kind { get; } = kind;

    /// <summary>Throws when the path names something other than a regular file; a missing file is left to its reader.</summary>
    public static void ThrowIfNotAFile(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            throw new NotAFileException(path, kind);
        }
    }
}
