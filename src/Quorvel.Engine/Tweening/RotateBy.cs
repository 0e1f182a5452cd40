using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tweening;

/// <summary>
/// A relative turn of a scene object: <see cref="Degrees"/> about the world's x, y and z axes through the object,
/// at <see cref="Speed"/> degrees per second along the largest of the three. When it ends, the parameterless method
/// named <see cref="OnComplete"/> is called on the components of <see cref="OnCompleteTarget"/> (the turned object
/// when none is given). A turn given a <see cref="Clock"/> follows that clock instead of the frame time.
/// </summary>
public sealed record RotateBy(Vector3 Degrees, float Speed)
{
    public string Name { get; init; } = "";

    public EaseType EaseType { get; init; } = EaseType.Linear;

    public LoopType LoopType { get; init; } = LoopType.None;

    public string? OnComplete { get; init; }

    public GameObject? OnCompleteTarget { get; init; }

    /// <summary>
    /// Seconds the turn follows instead of the scaled frame time, read at each step (a recording's own clock, so the
    /// turn advances by the video's time whatever the window's frame rate); null for the frame time.
    /// </summary>
    public Func<double>? Clock { get; init; }
}
