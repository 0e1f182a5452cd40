using Quorvel.Engine.Maths;

namespace Quorvel.Viewer.UI;

/// <summary>
/// The text colour that reads best on a background: dark grey or white, whichever has the higher contrast ratio
/// with it by the colours' relative luminance (the measure of the web's accessibility guidelines).
/// </summary>
public static class ReadableText
{
    public static readonly Color Dark = new(0.2f, 0.2f, 0.2f, 1f);
    public static readonly Color Light = Color.White;

    public static Color On(Color background) =>
        ContrastRatio(background, Dark) > ContrastRatio(background, Light) ? Dark : Light;

    /// <summary>From 1 (the same luminance) to 21 (black on white).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour: 0 for black, 1 for white.</summary>
    public static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
