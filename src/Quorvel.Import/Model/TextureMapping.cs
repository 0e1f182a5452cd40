using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>How one map of a material reads the mesh: which texture coordinate set, the transform applied to it, and how its picture is sampled.</summary>
/// <param name="UvSet">0 for <see cref="ImportedMesh.UVs"/>, 1 for <see cref="ImportedMesh.SecondUVs"/>.</param>
/// <param name="Transform">Maps the mesh's coordinates to the map's (offset, rotation, scale).</param>
/// <param name="Sampler">How the map's picture is read beyond its edges and between its texels.</param>
public readonly record struct TextureMapping(int UvSet, Matrix3x2 Transform, TextureSampler Sampler = default)
{
    /// <summary>The first set as it is.</summary>
    public static readonly TextureMapping Plain = new(0, Matrix3x2.Identity);
}
