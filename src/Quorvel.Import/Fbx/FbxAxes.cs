using System.Numerics;

namespace Quorvel.Import.Fbx;

/// <summary>
/// The file's own axes and unit from its global settings: which axis is up, which faces the front and which runs
/// to the right, each with a sign, and how many centimetres a unit is. Files from Z-up tools say so here; without
/// the settings the file is Y-up in centimetres, like most.
/// </summary>
internal static class FbxAxes
{
    private const int YAxis = 1;
    private const int ZAxis = 2;

    /// <summary>
    /// The rotation and scale that turn the file's axes into Y-up, Z-front, X-right ones in metres (right-handed,
    /// as the rest of the file is read). Axis settings that do not make three distinct axes are ignored.
    /// </summary>
    public static (Quaternion Rotation, Vector3 Scale) ToYUp(FbxNode root)
    {
        var settings = new FbxProperties(root.Child("GlobalSettings")?.Child("Properties70"), null);
        var unit = settings.Number("UnitScaleFactor", 1);
        var metres = (float)(double.IsFinite(unit) && unit > 0 ? unit / 100 : 0.01);
        var up = Axis(settings, "UpAxis", YAxis);
        var front = Axis(settings, "FrontAxis", ZAxis);
        var right = Axis(settings, "CoordAxis", 0);
        if (up.Index == front.Index || up.Index == right.Index || front.Index == right.Index)
        {
            return (Quaternion.Identity, new Vector3(metres));
        }

        // Row vectors: a file point times this gives (right, up, front) components.
        var m = Matrix4x4.Identity;
        SetColumn(ref m, 0, right.Direction);
        SetColumn(ref m, 1, up.Direction);
        SetColumn(ref m, 2, front.Direction);
        var scale = new Vector3(metres);
        if (m.GetDeterminant() < 0)
        {
            // Left-handed settings: a mirror in z first, then a rotation.
            scale.Z = -scale.Z;
            m.M31 = -m.M31;
            m.M32 = -m.M32;
            m.M33 = -m.M33;
        }

        return (Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)), scale);
    }

    private static (int Index, Vector3 Direction) Axis(FbxProperties settings, string name, int fallback)
    {
        var index = (int)settings.Number(name, fallback);
        index = index is >= 0 and <= 2 ? index : fallback;
        var sign = settings.Number(name + "Sign", 1) < 0 ? -1f : 1f;
        var direction = Vector3.Zero;
        direction[index] = sign;
        return (index, direction);
    }

    private static void SetColumn(ref Matrix4x4 m, int column, Vector3 value)
    {
        m[0, column] = value.X;
        m[1, column] = value.Y;
        m[2, column] = value.Z;
    }
}
