namespace Quorvel.Import.Model;

/// <summary>The node property an animation channel drives.</summary>
public enum AnimationPath
{
    Translation,
    Rotation,
    Scale,
}
