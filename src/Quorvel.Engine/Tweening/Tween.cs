using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tweening;

/// <summary>One running turn of an object, stepped by the scaled frame time or by the clock its arguments give.</summary>
public sealed class Tween
{
    private readonly Quaternion startRotation;
    private readonly double duration;
    private double elapsed;

    /// <summary>With a clock: its reading at which the turn (or, looping, this round of it) began.</summary>
    private double startSeconds;

    internal Tween(GameObject target, RotateBy args, double startSeconds)
    {
        Target = target;
        Args = args;
        startRotation = target.Transform.Rotation;
        var largest = MathF.Max(MathF.Abs(args.Degrees.X), MathF.Max(MathF.Abs(args.Degrees.Y), MathF.Abs(args.Degrees.Z)));
        duration = largest / (double)args.Speed;
        this.startSeconds = startSeconds;
    }

    public GameObject Target { get; }

    public RotateBy Args { get; }

    public string Name => Args.Name;

    public bool IsRunning { get; private set; } = true;

    /// <summary>With a clock: the reading at which the turn ends, where a turn that follows it on that clock begins.</summary>
    internal double EndSeconds => startSeconds + duration;

    /// <summary>Advances the turn; true when it has just reached its end.</summary>
    internal bool Step(float deltaTime)
    {
        elapsed = Args.Clock is { } clock ? clock() - startSeconds : elapsed + deltaTime;

        // A clock's readings are sums of frame periods, which binary fractions miss by a hair: within a nanosecond of
        // the end is the end, or a whole frame would pass before the turn completes.
        if (elapsed < duration - (Args.Clock is null ? 0 : 1e-9))
        {
            Target.Transform.Rotation = Turned(elapsed / duration);
            return false;
        }

        // The last step lands on the end orientation exactly, so many whole turns in a row never drift.
        Target.Transform.Rotation = Turned(1);
        if (Args.LoopType == LoopType.Loop)
        {
            elapsed -= duration;
            startSeconds += duration;
            return false;
        }

        IsRunning = false;
        return true;
    }

    internal void Stop() => IsRunning = false;

    /// <summary>Shows the turn where its clock has already got, short of its end (which only a step reaches).</summary>
    internal void PoseAtClock()
    {
        if (Args.Clock is { } clock)
        {
            Target.Transform.Rotation = Turned(Math.Clamp((clock() - startSeconds) / duration, 0, 1 - 1e-9));
        }
    }

    private Quaternion Turned(double progress)
    {
        // Whole turns reduce to nothing, so a full turn ends exactly where it began.
        var degrees = Args.Degrees * (float)progress;
        var radians = new Vector3(degrees.X % 360, degrees.Y % 360, degrees.Z % 360) * (MathF.PI / 180f);

        // World axes through the object: a tilted model still turns about the vertical, like on a turntable.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians.Y)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians.X)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians.Z);
        return Quaternion.Normalize(turn * startRotation);
    }
}
