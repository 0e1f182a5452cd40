using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>One node of the model's hierarchy with its local transform (engine axes).</summary>
public sealed class ImportedNode
{
    /// <summary>Index of the parent in <see cref="ImportedModel.Nodes"/>; -1 for the root.</summary>
    public int ParentIndex { get; set; } = -1;

    public string Name { get; set; } = "";

    public Vector3 Translation { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Meshes drawn at this node (indices into <see cref="ImportedModel.Meshes"/>).</summary>
    public List<int> MeshIndices { get; } = [];

    /// <summary>Skin that deforms this node's meshes (index into <see cref="ImportedModel.Skins"/>); -1 for none.</summary>
    public int SkinIndex { get; set; } = -1;
}
