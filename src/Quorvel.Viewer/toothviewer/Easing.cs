using System.Numerics;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// One frame of easing a value toward a target: a step of (target − value) × t, with t = rate × frame time
/// limited to 0 to 1, so neither a long frame nor a frame of 0 s overshoots.
/// </summary>
public static class Easing
{
    public static float Fraction(float rate, float deltaTime) => Math.Clamp(rate * deltaTime, 0f, 1f);

    public static Vector3 Toward(Vector3 value, Vector3 target, float rate, float deltaTime) =>
        value + (target - value) * Fraction(rate, deltaTime);

    /// <summary>
    /// Normalised interpolation along the shorter arc: q and −q are the same turn, so the target is flipped
    /// into the value's hemisphere first. A plain interpolation toward a target more than half a turn away
    /// swings the long way round, and through a sum near zero whose normalisation is meaningless.
    /// </summary>
    public static Quaternion Toward(Quaternion value, Quaternion target, float rate, float deltaTime)
    {
        if (Quaternion.Dot(value, target) < 0f)
        {
            target = Quaternion.Negate(target);
        }

        var t = Fraction(rate, deltaTime);
        return Quaternion.Normalize(value + (target - value) * t);
    }
}
