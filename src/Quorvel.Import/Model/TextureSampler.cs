namespace Quorvel.Import.Model;

/// <summary>
/// How one use of a picture is read: what lies beyond its edges along u and v, and how colours between texels
/// are read when it is drawn larger or smaller than it is. The default tiles and blends every way, as files that
/// say nothing are drawn.
/// </summary>
public readonly record struct TextureSampler(TextureWrap WrapU, TextureWrap WrapV, TexelFilter Magnify, TexelFilter Minify, MipFilter Mipmaps)
{
    /// <summary>Edge texels stretched both ways.</summary>
    public static readonly TextureSampler Clamped = new(TextureWrap.Clamp, TextureWrap.Clamp, TexelFilter.Linear, TexelFilter.Linear, MipFilter.Linear);
}
