using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Pictures drawn through their map's sampler, and unlit materials. The samplers' quads are drawn in a scene without
/// light, so every texel shows as it is; u grows to the right on screen and v downwards.
/// </summary>
public sealed class SamplerRenderingTests
{
    private static readonly Color RedTexel = new(1, 0, 0);
    private static readonly Color BlueTexel = new(0, 0, 1);

    private static readonly TextureSampler Pixelated = new(TextureWrap.Repeat, TextureWrap.Repeat, TexelFilter.Nearest, TexelFilter.Nearest, MipFilter.None);

    /// <summary>
    /// One 2 × 2 checker, smooth and mipmapped as a model's pictures are, on two quads: read by the nearest texel on
    /// the left, blended on the right. Across the top texel row the left quad is only red or blue, the right one
    /// passes through purple between the texels' centres.
    /// </summary>
    [DisplayFact]
    public void OnePictureUnderTwoSamplersIsDrawnHardOnOneQuadAndBlendedOnTheOther()
    {
        var checker = TestTextures.Of(2, 2, (x, y) => (x + y) % 2 == 0 ? RedTexel : BlueTexel);
        checker.GenerateMipmaps = true;
        var scene = new TestScene(withLight: false);
        scene.Add("nearest", Shapes.Quad(4, 4), Mapped(checker, Pixelated), new Vector3(-2.5f, 0, 0));
        scene.Add("linear", Shapes.Quad(4, 4), Mapped(checker, default), new Vector3(2.5f, 0, 0));

        var shot = scene.Render();

        var spans = Spans(shot, shot.Height / 2);
        Assert.Equal(2, spans.Count);
        var (nearest, linear) = (spans[0], spans[1]);
        var y = (shot.Height / 2) - ((nearest.Right - nearest.Left) / 4);
        var (hardBlends, softBlends) = (Blends(shot, y, nearest), Blends(shot, y, linear));
        Assert.True(hardBlends == 0, $"nearest: {hardBlends} in-between pixels across {nearest}");
        Assert.True(softBlends > (linear.Right - linear.Left) / 4, $"linear: {softBlends} in-between pixels across {linear}");
        Assert.True(Reddish(shot.At(nearest.Left + 4, y)) && Bluish(shot.At(nearest.Right - 4, y)), "nearest: red, then blue");
    }

    /// <summary>
    /// Coordinates from −1 to 2 across the quad over a red | blue picture: at the middles of its six half-texture
    /// steps it tiles, stretches its edge texels or flips every other copy.
    /// </summary>
    [DisplayTheory]
    [InlineData(TextureWrap.Repeat, "RBRBRB")]
    [InlineData(TextureWrap.Clamp, "RRRBBB")]
    [InlineData(TextureWrap.Mirror, "BRRBBR")]
    public void CoordinatesPastTheEdgesWrapAsTheSamplerSays(TextureWrap wrap, string expected)
    {
        var picture = TestTextures.Of(2, 1, (x, _) => x == 0 ? RedTexel : BlueTexel);
        picture.GenerateMipmaps = true;
        var quad = Shapes.Quad(4, 4);
        quad.UV = [.. quad.UV!.Select(uv => new Vector2((3 * uv.X) - 1, uv.Y))];
        quad.MarkChanged();
        var scene = new TestScene(withLight: false);
        scene.Add("quad", quad, Mapped(picture, Pixelated with { WrapU = wrap, WrapV = wrap }), Vector3.Zero);

        var shot = scene.Render();

        var span = Assert.Single(Spans(shot, shot.Height / 2));
        var seen = string.Concat(Enumerable.Range(0, 6).Select(step =>
        {
            var pixel = shot.At(span.Left + (int)((span.Right - span.Left) * (step + 0.5f) / 6), shot.Height / 2);
            return Reddish(pixel) ? 'R' : Bluish(pixel) ? 'B' : '?';
        }));
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// An unlit material shows factor × picture × vertex colour, (1, 1, 0.5) × (0.8, 0.4, 1) × (1, 0.5, 1), whatever
    /// the light; the same material lit follows the light, so the light did change.
    /// </summary>
    [DisplayFact]
    public void AnUnlitMaterialShowsItsBaseColourUnderAnyLight()
    {
        var expected = new Color(0.8f, 0.2f, 0.5f);
        var (unlitDim, unlitBright) = (Centre(unlit: true, intensity: 0.2f), Centre(unlit: true, intensity: 1.5f));
        var (litDim, litBright) = (Centre(unlit: false, intensity: 0.2f), Centre(unlit: false, intensity: 1.5f));

        Assert.True(Colors.Near(unlitDim, expected) && Colors.Near(unlitBright, expected), $"unlit: {Colors.Show(unlitDim)} dim, {Colors.Show(unlitBright)} bright");
        Assert.True(litBright.R > litDim.R + 40, $"lit: {Colors.Show(litDim)} dim, {Colors.Show(litBright)} bright");
    }

    private static Raylib_cs.Color Centre(bool unlit, float intensity)
    {
        var material = TestScene.Lit(new Color(1, 1, 0.5f));
        material.MainTexture = TestTextures.Of(1, 1, (_, _) => new Color(0.8f, 0.4f, 1));
        material.Unlit = unlit;
        var quad = Shapes.Quad(4, 4);
        quad.Colors = [.. quad.Vertices.Select(_ => new Vector4(1, 0.5f, 1, 1))];
        quad.MarkChanged();
        var scene = new TestScene();
        scene.Light!.Intensity = intensity;
        scene.Add("quad", quad, material, Vector3.Zero);
        return scene.Render().AtFraction(0.5f, 0.5f);
    }

    private static Material Mapped(Texture2D picture, TextureSampler sampler)
    {
        var material = TestScene.Lit(Color.White);
        material.MainTexture = picture;
        material.SetTextureMapping(Material.MainMap, TextureMapping.Plain with { Sampler = sampler });
        return material;
    }

    /// <summary>The runs of row <paramref name="y"/> that are not background, left to right, less two pixels at each end for the edges' smoothing.</summary>
    private static List<(int Left, int Right)> Spans(Picture shot, int y)
    {
        var spans = new List<(int Left, int Right)>();
        var start = -1;
        for (var x = 0; x <= shot.Width; x++)
        {
            var inside = x < shot.Width && !Colors.Near(shot.At(x, y), TestScene.Background, 12);
            if (inside && start < 0)
            {
                start = x;
            }
            else if (!inside && start >= 0)
            {
                spans.Add((start + 2, x - 3));
                start = -1;
            }
        }

        return spans;
    }

    /// <summary>Pixels of the span that are neither texel: red and blue both well present.</summary>
    private static int Blends(Picture shot, int y, (int Left, int Right) span) =>
        Enumerable.Range(span.Left, span.Right - span.Left + 1).Count(x => shot.At(x, y) is var c && c.R > 40 && c.B > 40);

    private static bool Reddish(Raylib_cs.Color c) => c.R > 200 && c.B < 40;

    private static bool Bluish(Raylib_cs.Color c) => c.B > 200 && c.R < 40;
}
