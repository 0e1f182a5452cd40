using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>
/// Turns the Phong terms OBJ and FBX materials are written in into the metallic-roughness ones of
/// <see cref="ImportedMaterial"/>, in the usual ways.
/// </summary>
internal static class PhongTerms
{
    /// <summary>
    /// Roughness from a Phong exponent: a Phong lobe of exponent n is about a GGX lobe of width √(2 / (n + 2)), and
    /// roughness is the square root of that width. No highlight at all (a black specular colour) is fully rough;
    /// no exponent keeps the default.
    /// </summary>
    public static float Roughness(double? exponent, Vector3? specular)
    {
        if (specular is { } colour && colour.X <= 0 && colour.Y <= 0 && colour.Z <= 0)
        {
            return 1;
        }

        if (exponent is not { } n || !double.IsFinite(n))
        {
            return ImportedMaterial.DefaultRoughness;
        }

        return (float)Math.Clamp(Math.Pow(2 / (Math.Max(n, 0) + 2), 0.25), 0, 1);
    }

    /// <summary>An emitted colour as written (display values) in linear light, times its factor.</summary>
    public static Vector3 Emission(Vector3 colour, double factor)
    {
        var linear = new Vector3(MathF.Pow(MathF.Max(colour.X, 0), 2.2f), MathF.Pow(MathF.Max(colour.Y, 0), 2.2f), MathF.Pow(MathF.Max(colour.Z, 0), 2.2f));
        return linear * (float)Math.Max(factor, 0);
    }
}
