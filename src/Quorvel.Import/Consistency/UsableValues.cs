using System.Numerics;

namespace Quorvel.Import.Consistency;

/// <summary>What counts as a number the renderer, the bounds and the skinning can work with.</summary>
internal static class UsableValues
{
    /// <summary>
    /// Finite is not enough: bounds subtract coordinates and normalising squares them, so a coordinate near the
    /// float range would still come out infinite. Below this bound every square stays finite.
    /// </summary>
    public const float MaxMagnitude = 1e19f;

    public static bool Usable(float value) => Math.Abs(value) < MaxMagnitude;

    public static bool Usable(Vector2 value) => Usable(value.X) && Usable(value.Y);

    public static bool Usable(Vector3 value) => Usable(value.X) && Usable(value.Y) && Usable(value.Z);

    public static bool Usable(Vector4 value) => Usable(value.X) && Usable(value.Y) && Usable(value.Z) && Usable(value.W);

    public static bool Usable(Quaternion value) => Usable(new Vector4(value.X, value.Y, value.Z, value.W)) && value.LengthSquared() > 1e-12f;

    public static bool Usable(Matrix3x2 value) =>
        Usable(new Vector2(value.M11, value.M12)) && Usable(new Vector2(value.M21, value.M22)) && Usable(new Vector2(value.M31, value.M32));

    public static bool Usable(Matrix4x4 value) =>
        Usable(new Vector4(value.M11, value.M12, value.M13, value.M14)) && Usable(new Vector4(value.M21, value.M22, value.M23, value.M24))
        && Usable(new Vector4(value.M31, value.M32, value.M33, value.M34)) && Usable(new Vector4(value.M41, value.M42, value.M43, value.M44));
}
