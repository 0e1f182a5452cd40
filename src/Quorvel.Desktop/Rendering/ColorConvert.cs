using RlColor = Raylib_cs.Color;

namespace Quorvel.Desktop.Rendering;

public static class ColorConvert
{
    /// <summary>An engine colour as raylib's bytes, channels clamped to 0..1 first.</summary>
    public static RlColor ToRaylib(Quorvel.Engine.Maths.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
