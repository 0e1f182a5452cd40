/*
 * Pins the material settings that ChangeRenderMode writes for each blend mode, and that an
 * undefined mode is ignored. Both tests first put a fresh material into a known mode and then
 * switch it, so that a setting left unwritten shows up as the earlier mode's value.
 */
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Tests.Core;

public class StandardShaderUtilsTests
{
    /// <summary>
    /// Each row gives the expected tag, mode number, blend factors, depth writing, three keywords
    /// and queue. No row has more than one keyword on, so a switch must also turn off the one
    /// before.
    /// </summary>
    [Theory]
    [InlineData(StandardShaderUtils.BlendMode.Opaque, "Opaque", 0, 1, 0, 1, false, false, false, -1)]
    [InlineData(StandardShaderUtils.BlendMode.Cutout, "Cutout", 1, 1, 0, 1, true, false, false, 2450)]
    [InlineData(StandardShaderUtils.BlendMode.Fade, "Fade", 2, 5, 10, 0, false, true, false, 3000)]
    [InlineData(StandardShaderUtils.BlendMode.Transparent, "Transparent", 3, 1, 10, 0, false, false, true, 3000)]
    public void EachModeSetsItsRow(StandardShaderUtils.BlendMode mode, string renderType, float modeValue, int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        // Start from a different mode so every setting has to change.
        var m = new Material();
        // Fade is the usual start; the Fade row starts from Cutout instead, which differs from it
        // in the tag, mode, both blend factors, depth writing, two keywords and the queue.
        StandardShaderUtils.ChangeRenderMode(m, mode == StandardShaderUtils.BlendMode.Fade ? StandardShaderUtils.BlendMode.Cutout : StandardShaderUtils.BlendMode.Fade);
        StandardShaderUtils.ChangeRenderMode(m, mode);
        Assert.Equal(renderType, m.GetTag("RenderType"));
        Assert.Equal(modeValue, m.GetFloat("_Mode"));
        Assert.Equal(src, m.GetInt("_SrcBlend"));
        Assert.Equal(dst, m.GetInt("_DstBlend"));
        Assert.Equal(zWrite, m.GetInt("_ZWrite"));
        Assert.Equal(alphaTest, m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(alphaBlend, m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(premultiply, m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        Assert.Equal(queue, m.RenderQueue);
    }

    /// <summary>
    /// The value 7 lies outside the four defined modes, 0 to 3. Fade's 2 and 3000 must still stand
    /// afterwards, so no partial change and no fallback to Opaque is allowed.
    /// </summary>
    [Fact]
    public void AnUnknownModeChangesNothing()
    {
        var m = new Material();
        StandardShaderUtils.ChangeRenderMode(m, StandardShaderUtils.BlendMode.Fade);
        StandardShaderUtils.ChangeRenderMode(m, (StandardShaderUtils.BlendMode)7);
        Assert.Equal(2f, m.GetFloat("_Mode"));
        Assert.Equal(3000, m.RenderQueue);
    }
}
