namespace Quorvel.Import.Ply;

/// <summary>Reads a PLY body's numbers one after another, whatever its encoding.</summary>
internal abstract class PlyCursor
{
    /// <summary>The element being read, for the message when the body ends too soon.</summary>
    public string Element { get; set; } = "";

    public abstract double Next(PlyScalarType type);

    /// <summary>Bytes left after the cursor, for checking a header's counts before anything is allocated.</summary>
    public abstract long Remaining { get; }

    public static PlyCursor For(PlyHeader header, byte[] data) => header.Encoding == PlyEncoding.Ascii
        ? new PlyAsciiCursor(data, header.BodyOffset)
        : new PlyBinaryCursor(data, header.BodyOffset, header.Encoding == PlyEncoding.BinaryBigEndian);

    public ModelImportException Truncated() =>
        new(ImportFailureKind.Corrupt, $"The PLY file is truncated: it ends inside its {Element} data, before the header's count is reached.");
}
