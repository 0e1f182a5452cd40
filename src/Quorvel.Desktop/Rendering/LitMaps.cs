namespace Quorvel.Desktop.Rendering;

/// <summary>The lit material's maps, as a set.</summary>
[Flags]
public enum LitMaps
{
    None = 0,
    BaseColor = 1,
    MetallicRoughness = 2,
    Normal = 4,
    Occlusion = 8,
    Emission = 16,
}
