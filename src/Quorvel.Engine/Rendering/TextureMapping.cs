using System.Numerics;

namespace Quorvel.Engine.Rendering;

/// <summary>How one map of a material reads its mesh: which texture coordinate set, and the transform applied to it.</summary>
/// <param name="UvSet">0 for <see cref="Mesh.UV"/>, 1 for <see cref="Mesh.UV2"/>.</param>
/// <param name="Transform">Maps the mesh's coordinates to the map's (offset, rotation, scale).</param>
public readonly record struct TextureMapping(int UvSet, Matrix3x2 Transform)
{
    /// <summary>The first set as it is.</summary>
    public static readonly TextureMapping Plain = new(0, Matrix3x2.Identity);

    public bool IsPlain => this == Plain;
}
