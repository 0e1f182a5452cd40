namespace Quorvel.Import;

/// <summary>The file formats the importer reads.</summary>
public enum ModelFormat
{
    Unknown,
    Obj,
    BinaryStl,
    AsciiStl,
    Gltf,
    Glb,
    Fbx,
    Ply,
    ThreeMf,
}
