using System.Globalization;
using System.Numerics;

namespace Quorvel.Import.ThreeMf;

/// <summary>3MF colours: "#RRGGBB" or "#RRGGBBAA" in hexadecimal.</summary>
internal static class ThreeMfColor
{
    /// <summary>The colour as 0..1 values; white for a missing or malformed one, which the triangles then show as uncoloured.</summary>
    public static Vector4 Parse(string? text)
    {
        if (text is null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return Vector4.One;
        }

        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }

        return new Vector4((value >> 24) & 0xFF, (value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255;
    }
}
