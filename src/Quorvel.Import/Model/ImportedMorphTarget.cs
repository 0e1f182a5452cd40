using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>One morph target (blend shape) of a mesh: what each vertex adds at weight 1, in engine axes.</summary>
public sealed class ImportedMorphTarget
{
    public string Name { get; set; } = "";

    /// <summary>Position offsets, one per vertex of the mesh.</summary>
    public Vector3[] PositionDeltas { get; set; } = [];

    /// <summary>Normal offsets, one per vertex, or null when the target leaves normals alone.</summary>
    public Vector3[]? NormalDeltas { get; set; }
}
