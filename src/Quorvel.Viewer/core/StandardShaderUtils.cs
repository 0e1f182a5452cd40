/*
 * Looks up a preset for the requested mode and writes all of its values to the material, which is
 * changed in place. Since each preset fills every setting, a material can go from any mode to any
 * other without resetting it first.
 */
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Core;

/// <summary>Switches a standard lit material between its four render modes.</summary>
public static class StandardShaderUtils
{
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    private const int BlendZero = 0;
    private const int BlendOne = 1;
    private const int BlendSrcAlpha = 5;
    private const int BlendOneMinusSrcAlpha = 10;

    private sealed record ModeSettings(string RenderType, int SrcBlend, int DstBlend, int ZWrite, bool AlphaTest, bool AlphaBlend, bool AlphaPremultiply, int RenderQueue);

    /// <summary>
    /// With a source alpha of 0.25, Fade weights the source by 0.25 and the background by 0.75;
    /// Transparent keeps the source at full weight and scales only the background.
    /// </summary>
    private static readonly Dictionary<BlendMode, ModeSettings> Modes = new()
    {
        [BlendMode.Opaque] = new("Opaque", BlendOne, BlendZero, 1, false, false, false, -1),
        [BlendMode.Cutout] = new("Cutout", BlendOne, BlendZero, 1, true, false, false, 2450),
        [BlendMode.Fade] = new("Fade", BlendSrcAlpha, BlendOneMinusSrcAlpha, 0, false, true, false, 3000),
        [BlendMode.Transparent] = new("Transparent", BlendOne, BlendOneMinusSrcAlpha, 0, false, false, true, 3000),
    };

    public static void ChangeRenderMode(Material standardShaderMaterial, BlendMode blendMode)
    {
        // The lookup precedes every write, so an undefined value such as (BlendMode)7 leaves the
        // material untouched.
        if (!Modes.TryGetValue(blendMode, out var s))
        {
            return;
        }

        var m = standardShaderMaterial;
        m.SetOverrideTag("RenderType", s.RenderType);
        // Stores the enum's number, Fade as 2, so renumbering the members changes what materials
        // hold.
        m.SetFloat("_Mode", (float)blendMode);
        m.SetInt("_SrcBlend", s.SrcBlend);
        m.SetInt("_DstBlend", s.DstBlend);
        m.SetInt("_ZWrite", s.ZWrite);
        SetKeyword(m, "_ALPHATEST_ON", s.AlphaTest);
        SetKeyword(m, "_ALPHABLEND_ON", s.AlphaBlend);
        SetKeyword(m, "_ALPHAPREMULTIPLY_ON", s.AlphaPremultiply);
        m.RenderQueue = s.RenderQueue;
    }

    private static void SetKeyword(Material m, string keyword, bool on)
    {
        if (on)
        {
            m.EnableKeyword(keyword);
        }
        else
        {
            // Going from Fade to Cutout must clear _ALPHABLEND_ON, or it would stay on beside
            // _ALPHATEST_ON.
            m.DisableKeyword(keyword);
        }
    }
}
