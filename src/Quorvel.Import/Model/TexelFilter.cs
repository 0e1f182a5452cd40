namespace Quorvel.Import.Model;

/// <summary>How a colour between texels is read.</summary>
public enum TexelFilter : byte
{
    /// <summary>A blend of the nearest four.</summary>
    Linear,

    /// <summary>The nearest one, for hard texel edges.</summary>
    Nearest,
}
