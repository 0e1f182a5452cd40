using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.ImportWorker;

/// <summary>Converts the native importer's right-handed maths types to engine-axes System.Numerics ones.</summary>
internal static class AssimpMath
{
    public static Vector3 Point(Assimp.Vector3D value) => Handedness.Point(new Vector3(value.X, value.Y, value.Z));

    public static Vector3 Scale(Assimp.Vector3D value) => new(value.X, value.Y, value.Z);

    public static Quaternion Rotation(Assimp.Quaternion value) => Handedness.Rotation(new Quaternion(value.X, value.Y, value.Z, value.W));

    public static Vector4 RotationAsVector(Assimp.Quaternion value)
    {
        var rotation = Rotation(value);
        return new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    /// <summary>The source multiplies column vectors (translation in A4..C4); System.Numerics uses row vectors, hence the transpose.</summary>
    public static Matrix4x4 Matrix(Assimp.Matrix4x4 m) => Handedness.Matrix(new Matrix4x4(
        m.A1, m.B1, m.C1, m.D1,
        m.A2, m.B2, m.C2, m.D2,
        m.A3, m.B3, m.C3, m.D3,
        m.A4, m.B4, m.C4, m.D4));
}
