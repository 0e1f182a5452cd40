using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>How one map of a material reads the mesh: which texture coordinate set, and the transform applied to it.</summary>
/// <param name="UvSet">0 for <see cref="ImportedMesh.UVs"/>, 1 for <see cref="ImportedMesh.SecondUVs"/>.</param>
/// <param name="Transform">Maps the mesh's coordinates to the map's (offset, rotation, scale).</param>
public readonly record struct TextureMapping(int UvSet, Matrix3x2 Transform)
{
    /// <summary>The first set as it is.</summary>
    public static readonly TextureMapping Plain = new(0, Matrix3x2.Identity);
}
