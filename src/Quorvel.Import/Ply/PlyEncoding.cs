namespace Quorvel.Import.Ply;

/// <summary>How a PLY file writes the numbers after its header.</summary>
internal enum PlyEncoding
{
    Ascii,
    BinaryLittleEndian,
    BinaryBigEndian,
}
