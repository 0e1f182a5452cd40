/*
 * Judges pixels read back from a rendered picture, either against an expected colour within a
 * tolerance per channel or by which channel dominates.
 */
using Quorvel.Engine.Maths;

namespace Quorvel.Desktop.Tests.Support;

public static class Colors
{
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.1f, 0.8f, 0.1f);

    /// <summary>
    /// Alpha is not compared. With the default tolerance an expected channel of 100 accepts 97 to
    /// 103.
    /// </summary>
    public static bool Near(Raylib_cs.Color actual, Color expected, int tolerance = 3) =>
        Math.Abs(actual.R - expected.R8) <= tolerance && Math.Abs(actual.G - expected.G8) <= tolerance && Math.Abs(actual.B - expected.B8) <= tolerance;

    /// <summary>Red clearly ahead of green and blue: a lit or shaded red surface.</summary>
    public static bool Reddish(Raylib_cs.Color c) => c.R > 80 && c.R > c.G * 2 + 20 && c.R > c.B * 2 + 20;

    /// <summary>
    /// With red and blue both at 50, green must exceed 50 * 2 + 20 = 120.
    /// </summary>
    public static bool Greenish(Raylib_cs.Color c) => c.G > 80 && c.G > c.R * 2 + 20 && c.G > c.B * 2 + 20;

    public static bool Bluish(Raylib_cs.Color c) => c.B > 80 && c.B > c.R * 2 + 20 && c.B > c.G * 2 + 20;

    public static string Show(Raylib_cs.Color c) => $"({c.R}, {c.G}, {c.B})";
}
