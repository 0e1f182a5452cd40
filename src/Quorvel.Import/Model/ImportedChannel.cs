using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>Keyframes that drive one transform property or morph weight of one node.</summary>
public sealed class ImportedChannel
{
    /// <summary>The animated node (index into <see cref="ImportedModel.Nodes"/>).</summary>
    public int NodeIndex { get; set; }

    public AnimationPath Path { get; set; }

    /// <summary>For <see cref="AnimationPath.MorphWeight"/>: which morph target of the node's meshes.</summary>
    public int MorphTarget { get; set; }

    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; set; } = [];

    /// <summary>
    /// One value per key, in engine axes: xyz (w unused) for translation and scale,
    /// a quaternion as xyzw for rotation, the weight in x for a morph weight.
    /// </summary>
    public Vector4[] Values { get; set; } = [];

    public AnimationInterpolation Interpolation { get; set; } = AnimationInterpolation.Linear;
}
