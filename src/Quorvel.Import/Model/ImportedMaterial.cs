using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>A simple base-colour material.</summary>
public sealed class ImportedMaterial
{
    public string Name { get; set; } = "";

    /// <summary>RGBA factor in 0..1, sRGB as authored; multiplies the base colour texture.</summary>
    public Vector4 BaseColor { get; set; } = Vector4.One;

    /// <summary>Index into <see cref="ImportedModel.Textures"/>; -1 for none (also when the image could not be loaded).</summary>
    public int BaseColorTexture { get; set; } = -1;

    public AlphaMode AlphaMode { get; set; } = AlphaMode.Opaque;

    /// <summary>Alpha below this value is discarded when <see cref="AlphaMode"/> is <see cref="AlphaMode.Mask"/>.</summary>
    public float AlphaCutoff { get; set; } = 0.5f;

    public bool DoubleSided { get; set; }
}
