namespace Quorvel.Import.Model;

/// <summary>The maps of an <see cref="ImportedMaterial"/>.</summary>
public enum TextureSlot
{
    BaseColor,
    MetallicRoughness,
    Normal,
    Occlusion,
    Emissive,
}
