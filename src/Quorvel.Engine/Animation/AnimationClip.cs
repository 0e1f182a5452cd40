using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Animation;

public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,

    /// <summary>The weight of one blend shape of the target's mesh renderers.</summary>
    BlendShapeWeight,
}

/// <summary>
/// Key frames of one property of one transform; rotations are quaternions (x, y, z, w). Keys given out of time
/// order are sorted, and keys at one time merged into the last of them, so sampling can search the times.
/// </summary>
public sealed class AnimationChannel
{
    public AnimationChannel(Transform target, AnimatedProperty property, float[] times, Vector4[] values, bool step)
    {
        Target = target;
        Property = property;
        Step = step;
        (Times, Values) = InOrder(times, values);
    }

    /// <summary>A channel that drives blend shape <paramref name="shape"/> of the renderers drawing the target's meshes (weight in x).</summary>
    public AnimationChannel(Transform target, IReadOnlyList<MeshRenderer> renderers, int shape, float[] times, Vector4[] values, bool step)
        : this(target, AnimatedProperty.BlendShapeWeight, times, values, step)
    {
        Renderers = renderers;
        Shape = shape;
    }

    public Transform Target { get; }

    public IReadOnlyList<MeshRenderer> Renderers { get; } = [];

    public int Shape { get; }

    public AnimatedProperty Property { get; }

    public float[] Times { get; }

    /// <summary>
    /// Values[i] belongs to Times[i], and both have the same length; position and scale ignore W.
    /// </summary>
    public Vector4[] Values { get; }

    public bool Step { get; }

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
            case AnimatedProperty.BlendShapeWeight:
                foreach (var renderer in Renderers)
                {
                    renderer.SetBlendShapeWeight(Shape, value.X);
                }

                break;
        }
    }

    private static (float[] Times, Vector4[] Values) InOrder(float[] times, Vector4[] values)
    {
        // Entries without a partner are dropped: three times and two values leave two keys.
        var count = Math.Min(times.Length, values.Length);
        var ordered = count == times.Length && count == values.Length;
        for (var i = 1; i < count && ordered; i++)
        {
            ordered = times[i] > times[i - 1];
        }

        if (ordered)
        {
            // Keys already strictly rising keep the caller's own arrays, so later changes to those
            // reach this channel.
            return (times, values);
        }

        // A stable sort keeps repeats in their given order, so the last one given wins.
        var keys = Enumerable.Range(0, count).OrderBy(i => times[i]).ToArray();
        var keptTimes = new List<float>(count);
        var keptValues = new List<Vector4>(count);
        foreach (var k in keys)
        {
            // Times 1, 0, 1 with values A, B, C end up as times 0, 1 with values B, C.
            if (keptTimes.Count > 0 && keptTimes[^1] == times[k])
            {
                keptValues[^1] = values[k];
                continue;
            }

            keptTimes.Add(times[k]);
            keptValues.Add(values[k]);
        }

        return ([.. keptTimes], [.. keptValues]);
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

        // A miss returns the complement of the first larger key's index, and the end checks above
        // leave a key on both sides. With times 0, 1, 3, time 2 gives -3, so hi is 2, lo is 1 and
        // t is 0.5.
        hi = ~hi;
        var lo = hi - 1;
        if (Step)
        {
            return Values[lo];
        }

        var t = (time - Times[lo]) / (Times[hi] - Times[lo]);
        // Slerp keeps the rotation at unit length, which blending the four components separately
        // would not.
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
