using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Blender from 2.80 on writes its principled material into the Phong properties in a way of its own: metalness as
/// "ReflectionFactor", roughness r as a "ShininessExponent" of (10 (1 − r))², and the metalness and roughness pictures
/// linked to those two properties. Blender 2.79 and other programs mean them as Phong terms.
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

    [GeneratedRegex(@"^Blender \(.*?\) - (\d{1,4})\.(\d{1,4})")]
    private static partial Regex BlenderVersion();
}
