namespace Quorvel.Engine.Tweening;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stops and makes its completion call.</summary>
    None,

    /// <summary>Starts over from where it began, with no completion call.</summary>
    Loop,
}
