using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop.Rendering;

/// <summary>The fixed-function state and shader switches one material asks for.</summary>
public sealed record MaterialState(int SrcBlend, int DstBlend, bool DepthWrite, float? AlphaCutoff, bool Premultiply, bool DoubleSided)
{
    private const int FadeMode = 2;
    private const int TransparentMode = 3;

    /// <summary>Reads the material's blend, depth, alpha-test and culling settings (blend factors as engine codes).</summary>
    public static MaterialState Of(Material material)
    {
        var src = material.GetInt("_SrcBlend");
        var dst = material.GetInt("_DstBlend");
        var mode = (int)material.GetFloat("_Mode");
        if (mode is FadeMode or TransparentMode && src == BlendFactor.One && dst == BlendFactor.Zero)
        {
            // A see-through mode whose factors still say "replace" would draw opaque: blend by alpha instead.
            src = BlendFactor.SrcAlpha;
            dst = BlendFactor.OneMinusSrcAlpha;
        }

        float? cutoff = material.IsKeywordEnabled("_ALPHATEST_ON") ? material.GetFloat("_Cutoff") : null;

        // "One, one minus source alpha" expects a colour already multiplied by its alpha.
        var premultiply = src == BlendFactor.One && dst == BlendFactor.OneMinusSrcAlpha;
        return new MaterialState(src, dst, material.GetInt("_ZWrite") != 0, cutoff, premultiply, material.DoubleSided);
    }
}
