namespace Quorvel.Import.Model;

/// <summary>How a material's alpha is used.</summary>
public enum AlphaMode
{
    /// <summary>Alpha is ignored.</summary>
    Opaque,

    /// <summary>Fragments whose alpha is below the cutoff are discarded.</summary>
    Mask,

    /// <summary>Alpha blends with what is behind.</summary>
    Blend,
}
