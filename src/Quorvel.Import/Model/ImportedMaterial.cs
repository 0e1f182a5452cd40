using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>
/// A physically based metallic-roughness material, the common ground every format's materials are converted to.
/// Texture fields index <see cref="ImportedModel.Textures"/>; -1 for none (also when the image could not be loaded).
/// </summary>
public sealed class ImportedMaterial
{
    private readonly TextureMapping[] mappings = [.. Enum.GetValues<TextureSlot>().Select(_ => TextureMapping.Plain)];

    /// <summary>Roughness where a format says nothing of it: a soft sheen, as a plain plastic.</summary>
    public const float DefaultRoughness = 0.7f;

    public string Name { get; set; } = "";

    /// <summary>RGBA factor in 0..1, sRGB as authored; multiplies the base colour texture.</summary>
    public Vector4 BaseColor { get; set; } = Vector4.One;

    public int BaseColorTexture { get; set; } = -1;

    /// <summary>0 for a dielectric, 1 for a metal; multiplies the blue channel of <see cref="MetallicRoughnessTexture"/>.</summary>
    public float Metallic { get; set; }

    /// <summary>0 for a mirror, 1 for fully rough; multiplies the green channel of <see cref="MetallicRoughnessTexture"/>.</summary>
    public float Roughness { get; set; } = DefaultRoughness;

    public int MetallicRoughnessTexture { get; set; } = -1;

    /// <summary>A tangent-space normal map (red right, green up along the texture's v).</summary>
    public int NormalTexture { get; set; } = -1;

    public float NormalScale { get; set; } = 1;

    /// <summary>Ambient occlusion in the red channel.</summary>
    public int OcclusionTexture { get; set; } = -1;

    public float OcclusionStrength { get; set; } = 1;

    /// <summary>Emitted light in linear RGB, any strength already multiplied in; multiplies <see cref="EmissiveTexture"/>.</summary>
    public Vector3 Emissive { get; set; }

    public int EmissiveTexture { get; set; } = -1;

    public AlphaMode AlphaMode { get; set; } = AlphaMode.Opaque;

    /// <summary>Alpha below this value is discarded when <see cref="AlphaMode"/> is <see cref="AlphaMode.Mask"/>.</summary>
    public float AlphaCutoff { get; set; } = 0.5f;

    public bool DoubleSided { get; set; }

    /// <summary>Drawn in its base colour alone, with no light or shading, as a scan with its light baked in expects.</summary>
    public bool Unlit { get; set; }

    public int TextureOf(TextureSlot slot) => slot switch
    {
        TextureSlot.BaseColor => BaseColorTexture,
        TextureSlot.MetallicRoughness => MetallicRoughnessTexture,
        TextureSlot.Normal => NormalTexture,
        TextureSlot.Occlusion => OcclusionTexture,
        TextureSlot.Emissive => EmissiveTexture,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, null),
    };

    /// <summary>Sets the texture index of one slot.</summary>
    public void SetTexture(TextureSlot slot, int texture)
    {
        switch (slot)
        {
            case TextureSlot.BaseColor:
                BaseColorTexture = texture;
                break;
            case TextureSlot.MetallicRoughness:
                MetallicRoughnessTexture = texture;
                break;
            case TextureSlot.Normal:
                NormalTexture = texture;
                break;
            case TextureSlot.Occlusion:
                OcclusionTexture = texture;
                break;
            case TextureSlot.Emissive:
                EmissiveTexture = texture;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(slot), slot, null);
        }
    }

    /// <summary>Which texture coordinates a slot's map reads, and how they are transformed; the first set as it is unless a file says otherwise.</summary>
    public TextureMapping MappingOf(TextureSlot slot) => mappings[SlotIndex(slot)];

    public void SetMapping(TextureSlot slot, TextureMapping mapping) => mappings[SlotIndex(slot)] = mapping;

    private static int SlotIndex(TextureSlot slot) =>
        Enum.IsDefined(slot) ? (int)slot : throw new ArgumentOutOfRangeException(nameof(slot), slot, null);
}
