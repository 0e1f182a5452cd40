namespace Quorvel.Engine.Rendering;

/// <summary>
/// How one use of a picture is read: what lies beyond its edges along u and v, and how colours between texels
/// are read when it is drawn larger or smaller than it is. The default tiles and blends every way.
/// </summary>
public readonly record struct TextureSampler(TextureWrap WrapU, TextureWrap WrapV, TexelFilter Magnify, TexelFilter Minify, MipFilter Mipmaps);
