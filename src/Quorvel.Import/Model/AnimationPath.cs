namespace Quorvel.Import.Model;

/// <summary>The node property an animation channel drives.</summary>
public enum AnimationPath
{
    Translation,
    Rotation,
    Scale,

    /// <summary>The weight of one morph target of the node's meshes (<see cref="ImportedChannel.MorphTarget"/>).</summary>
    MorphWeight,
}
