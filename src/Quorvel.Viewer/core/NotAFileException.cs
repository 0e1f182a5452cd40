namespace Quorvel.Viewer.Core;

/// <summary>A model was asked for from a folder, pipe, socket or device: nothing is read from it.</summary>
public sealed class NotAFileException(string path, FileKind kind)
    : IOException(SafeName.Quoted(Path.GetFileName(path)) + " is " + FileKinds.Describe(kind) + ", not a file")
{
    public FileKind Kind { get; } = kind;
}
