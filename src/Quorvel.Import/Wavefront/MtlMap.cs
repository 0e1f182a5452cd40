namespace Quorvel.Import.Wavefront;

/// <summary>A map statement's picture path (options removed) and whether its "-clamp on" option stretches the edge texels.</summary>
internal sealed record MtlMap(string Path, bool Clamp);
