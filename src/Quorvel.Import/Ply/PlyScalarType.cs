namespace Quorvel.Import.Ply;

/// <summary>The number types a PLY header may give a property, each under its old and its sized name.</summary>
internal enum PlyScalarType
{
    Int8,
    UInt8,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Float32,
    Float64,
}
