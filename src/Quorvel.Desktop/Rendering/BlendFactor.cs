using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>The engine's blend factor codes as OpenGL blend factors.</summary>
public static class BlendFactor
{
    public const int Zero = 0;
    public const int One = 1;
    public const int SrcAlpha = 5;
    public const int OneMinusSrcAlpha = 10;

    /// <summary>Codes 0 to 10; anything else counts as one, the factor that leaves a colour as it is.</summary>
    public static int ToGl(int code) => code switch
    {
        Zero => Rlgl.ZERO,
        One => Rlgl.ONE,
        2 => Rlgl.DST_COLOR,
        3 => Rlgl.SRC_COLOR,
        4 => Rlgl.ONE_MINUS_DST_COLOR,
        SrcAlpha => Rlgl.SRC_ALPHA,
        6 => Rlgl.ONE_MINUS_SRC_COLOR,
        7 => Rlgl.DST_ALPHA,
        8 => Rlgl.ONE_MINUS_DST_ALPHA,
        9 => Rlgl.SRC_ALPHA_SATURATE,
        OneMinusSrcAlpha => Rlgl.ONE_MINUS_SRC_ALPHA,
        _ => Rlgl.ONE,
    };
}
