using System.Numerics;

namespace Quorvel.Engine.Maths;

/// <summary>Tests against the six planes of a camera's view volume (normals point inwards).</summary>
public static class ViewVolume
{
    /// <summary>Planes of the clip-space volume of a row-vector view-projection matrix (left, right, bottom, top, near, far).</summary>
    public static Plane[] PlanesOf(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4[] raw = [c3 + c0, c3 - c0, c3 + c1, c3 - c1, c2, c3 - c2];
        return raw.Select(v => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W))).ToArray();
    }

    /// <summary>True when the box lies inside the volume or crosses it.</summary>
    public static bool InsideOrCrossing(IReadOnlyList<Plane> planes, Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        foreach (var p in planes)
        {
            var reach = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
            var distance = Vector3.Dot(p.Normal, c) + p.D;
            if (distance + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
