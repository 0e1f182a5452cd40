using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>
/// Colours in linear light turned into the display (sRGB) values the model keeps its base and vertex colours in,
/// with the same 2.2 power the renderer undoes, so a linear factor comes out of the renderer as written. Alpha is
/// not a colour and is kept.
/// </summary>
internal static class DisplayColour
{
    private const float Gamma = 2.2f;

    public static Vector4 FromLinear(Vector4 linear) =>
        new(Encode(linear.X), Encode(linear.Y), Encode(linear.Z), linear.W);

    private static float Encode(float value) => MathF.Pow(Math.Clamp(value, 0f, 1f), 1f / Gamma);
}
