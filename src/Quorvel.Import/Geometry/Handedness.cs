using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Converts right-handed file data to the engine's left-handed axes by mirroring z.
/// A mirror flips orientation, so triangle winding is reversed to keep front faces in front.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 value) => new(value.X, value.Y, -value.Z);

    /// <summary>Mirroring z turns a rotation about axis a by θ into one about mirror(a) by −θ.</summary>
    public static Quaternion Rotation(Quaternion value) => new(-value.X, -value.Y, value.Z, value.W);

    /// <summary>M' = S·M·S with S = diag(1, 1, −1, 1); the same in row- or column-vector convention.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    public static void Points(Span<Vector3> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            values[i].Z = -values[i].Z;
        }
    }

    public static void ReverseWinding(Span<int> triangleIndices)
    {
        for (var i = 0; i + 2 < triangleIndices.Length; i += 3)
        {
            (triangleIndices[i + 1], triangleIndices[i + 2]) = (triangleIndices[i + 2], triangleIndices[i + 1]);
        }
    }

    /// <summary>
    /// Mirrors tangents' directions; the mirror also turns the cross product of normal and tangent around, so the
    /// sign that makes it point up the picture flips.
    /// </summary>
    public static void Tangents(Span<Vector4> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            values[i].Z = -values[i].Z;
            values[i].W = -values[i].W;
        }
    }

    /// <summary>Converts a whole mesh built in file axes: positions, normals, tangents and winding.</summary>
    public static void ConvertMesh(ImportedMesh mesh)
    {
        Points(mesh.Positions);
        Points(mesh.Normals);
        if (mesh.Tangents is { } tangents)
        {
            Tangents(tangents);
        }

        ReverseWinding(mesh.Indices);
    }
}
