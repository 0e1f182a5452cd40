using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>
/// A skeleton binding. A skinned vertex ends up at Σ weight · (position · InverseBindMatrix · jointWorld)
/// (System.Numerics row-vector convention); the transform of the node holding the mesh is not applied.
/// </summary>
public sealed class ImportedSkin
{
    public string Name { get; set; } = "";

    /// <summary>The joints, as indices into <see cref="ImportedModel.Nodes"/>.</summary>
    public List<int> JointNodes { get; } = [];

    /// <summary>One matrix per joint, in engine axes.</summary>
    public Matrix4x4[] InverseBindMatrices { get; set; } = [];

    /// <summary>Common root of the joints (node index), -1 when the file does not say.</summary>
    public int SkeletonRoot { get; set; } = -1;
}
