using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Blender from 2.80 on writes its principled material into the Phong properties in a way of its own: metalness as
/// "ReflectionFactor", roughness r as a "ShininessExponent" of (10 (1 − r))², and the metalness and roughness pictures
/// linked to those two properties. Blender 2.79 and other programs mean them as Phong terms. A picture's mapping
/// node is written on its texture: the location as "Translation", the rotation negated (in radians) as "Rotation" and the
/// scale inverted as "Scaling".
/// </summary>
internal static partial class FbxBlenderTerms
{
    public static bool WritesPrincipled(string creator)
    {
        var version = BlenderVersion().Match(creator);
        return version.Success
            && (int.Parse(version.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(version.Groups[2].Value, CultureInfo.InvariantCulture)) is var (major, minor)
            && (major > 2 || (major == 2 && minor >= 80));
    }

    public static float Roughness(double exponent) =>
        double.IsFinite(exponent) ? (float)Math.Clamp(1 - (Math.Sqrt(Math.Max(exponent, 0)) / 10), 0, 1) : Model.ImportedMaterial.DefaultRoughness;

    /// <summary>
    /// What the mapping node does to the coordinates (scale, then rotation, then location, in Blender's coordinates,
    /// whose v grows up the picture), in the mesh's coordinates, whose v grows down it; plain where it cannot hold.
    /// </summary>
    public static Matrix3x2 Mapping(FbxProperties texture)
    {
        var location = texture.Vector("Translation", Vector3.Zero);
        var angle = -texture.Vector("Rotation", Vector3.Zero).Z;
        var size = texture.Vector("Scaling", Vector3.One);
        var flip = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, 1);
        var mapping = flip * Matrix3x2.CreateScale(1 / size.X, 1 / size.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(location.X, location.Y) * flip;
        return float.IsFinite(mapping.M11 + mapping.M12 + mapping.M21 + mapping.M22 + mapping.M31 + mapping.M32) ? mapping : Matrix3x2.Identity;
    }

    [GeneratedRegex(@"^Blender \(.*?\) - (\d{1,4})\.(\d{1,4})")]
    private static partial Regex BlenderVersion();
}
