namespace Quorvel.Engine.Rendering;

/// <summary>What a map shows where its coordinates leave 0..1 along one axis.</summary>
public enum TextureWrap : byte
{
    /// <summary>The picture tiles.</summary>
    Repeat,

    /// <summary>The edge texels stretch on.</summary>
    Clamp,

    /// <summary>The picture tiles, every other copy flipped.</summary>
    Mirror,
}
