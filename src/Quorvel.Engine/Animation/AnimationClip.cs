using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Animation;

public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>Key frames of one property of one transform; rotations are quaternions (x, y, z, w).</summary>
public sealed class AnimationChannel(Transform target, AnimatedProperty property, float[] times, Vector4[] values, bool step)
{
    public Transform Target { get; } = target;

    public AnimatedProperty Property { get; } = property;

    public float[] Times { get; } = times;

    public Vector4[] Values { get; } = values;

    public bool Step { get; } = step;

    public void Apply(float time)
    {
        if (Times.Length == 0 || Target.GameObject.IsDestroyed)
        {
            return;
        }

        var value = Sample(time);
        switch (Property)
        {
            case AnimatedProperty.Position:
                Target.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.Rotation:
                Target.LocalRotation = new Quaternion(value.X, value.Y, value.Z, value.W);
                break;
            case AnimatedProperty.Scale:
                Target.LocalScale = new Vector3(value.X, value.Y, value.Z);
                break;
        }
    }

    private Vector4 Sample(float time)
    {
        if (time <= Times[0])
        {
            return Values[0];
        }

        var last = Times.Length - 1;
        if (time >= Times[last])
        {
            return Values[last];
        }

        var hi = Array.BinarySearch(Times, time);
        if (hi >= 0)
        {
            return Values[hi];
        }

        hi = ~hi;
        var lo = hi - 1;
        if (Step)
        {
            return Values[lo];
        }

        var t = (time - Times[lo]) / (Times[hi] - Times[lo]);
        if (Property == AnimatedProperty.Rotation)
        {
            var a = new Quaternion(Values[lo].X, Values[lo].Y, Values[lo].Z, Values[lo].W);
            var b = new Quaternion(Values[hi].X, Values[hi].Y, Values[hi].Z, Values[hi].W);
            var q = Quaternion.Slerp(a, b, t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }

        return Vector4.Lerp(Values[lo], Values[hi], t);
    }
}

/// <summary>A named animation: channels that move transforms over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip(string name, float length, IReadOnlyList<AnimationChannel> channels)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public IReadOnlyList<AnimationChannel> Channels { get; } = channels;

    public void Sample(float time)
    {
        foreach (var channel in Channels)
        {
            channel.Apply(time);
        }
    }
}
