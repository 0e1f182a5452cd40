using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tweening;

/// <summary>One running turn of an object, stepped by the scaled frame time.</summary>
public sealed class Tween
{
    private readonly Quaternion startRotation;
    private readonly float duration;
    private float elapsed;

    internal Tween(GameObject target, RotateBy args)
    {
        Target = target;
        Args = args;
        startRotation = target.Transform.Rotation;
        var largest = MathF.Max(MathF.Abs(args.Degrees.X), MathF.Max(MathF.Abs(args.Degrees.Y), MathF.Abs(args.Degrees.Z)));
        duration = largest / args.Speed;
    }

    public GameObject Target { get; }

    public RotateBy Args { get; }

    public string Name => Args.Name;

    public bool IsRunning { get; private set; } = true;

    /// <summary>Advances the turn; true when it has just reached its end.</summary>
    internal bool Step(float deltaTime)
    {
        elapsed += deltaTime;
        if (elapsed < duration)
        {
            Target.Transform.Rotation = Turned(elapsed / duration);
            return false;
        }

        // The last step lands on the end orientation exactly, so many whole turns in a row never drift.
        Target.Transform.Rotation = Turned(1);
        if (Args.LoopType == LoopType.Loop)
        {
            elapsed -= duration;
            return false;
        }

        IsRunning = false;
        return true;
    }

    internal void Stop() => IsRunning = false;

    private Quaternion Turned(float progress)
    {
        // Whole turns reduce to nothing, so a full turn ends exactly where it began.
        var degrees = Args.Degrees * progress;
        var radians = new Vector3(degrees.X % 360, degrees.Y % 360, degrees.Z % 360) * (MathF.PI / 180f);

        // World axes through the object: a tilted model still turns about the vertical, like on a turntable.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians.Y)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians.X)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians.Z);
        return Quaternion.Normalize(turn * startRotation);
    }
}
