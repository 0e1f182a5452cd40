using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// Made glTF files of one material feature each, opened from the shell and checked by the pixels of the window
/// against what the feature must do to them. The square faces the camera, filling the middle of the window.
/// </summary>
public sealed class MaterialTests : IDisposable
{
    private const int FrameLimit = 1200;

    private static readonly byte[] Red = TestPng.Encode(1, 1, [255, 0, 0, 255]);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string, bool> Emissions => new()
    {
        { "factor", """{"pbrMetallicRoughness":{"baseColorFactor":[0,0,0,1],"metallicFactor":0},"emissiveFactor":[1,0,0]}""", false },
        { "strength", """{"pbrMetallicRoughness":{"baseColorFactor":[0,0,0,1],"metallicFactor":0},"emissiveFactor":[0.25,0,0],"extensions":{"KHR_materials_emissive_strength":{"emissiveStrength":4}}}""", false },
        { "map", """{"pbrMetallicRoughness":{"baseColorFactor":[0,0,0,1],"metallicFactor":0},"emissiveFactor":[1,1,1],"emissiveTexture":{"index":0}}""", true },
    };

    [DisplayTheory]
    [MemberData(nameof(Emissions))]
    public void ABlackSquareThatGlowsRedIsDrawnRed(string name, string material, bool withMap)
    {
        var file = MadeGltf.Write(folder.File(name + ".gltf"), false, material, withMap ? [Red] : []);

        var centre = Open(file).Pixel(640, 400);

        // Emission 1 is brighter than the tone curve's knee: near full red, with only the faint reflection of a black dielectric besides.
        Assert.True(centre.R > 220 && centre.G < 70 && centre.B < 70, $"{name}: centre {centre}");
    }

    [DisplayFact]
    public void ABlackSquareWithoutEmissionStaysDark()
    {
        var file = MadeGltf.Write(folder.File("dark.gltf"), false, """{"pbrMetallicRoughness":{"baseColorFactor":[0,0,0,1],"metallicFactor":0}}""");

        var centre = Open(file).Pixel(640, 400);

        Assert.True(centre.R < 80 && Math.Abs(centre.R - centre.G) < 10, $"centre {centre}");
    }

    [DisplayFact]
    public void ATextureTransformMovesTheTextureAcrossTheSquare()
    {
        // Left texel red, right texel green; half a texture's offset along u swaps them on the square.
        var picture = TestPng.Encode(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);
        const string Plain = """{"pbrMetallicRoughness":{"baseColorTexture":{"index":0},"metallicFactor":0}}""";
        const string Moved = """{"pbrMetallicRoughness":{"baseColorTexture":{"index":0,"extensions":{"KHR_texture_transform":{"offset":[0.5,0]}}},"metallicFactor":0}}""";

        var plain = Open(MadeGltf.Write(folder.File("plain.gltf"), false, Plain, picture));
        var moved = Open(MadeGltf.Write(folder.File("moved.gltf"), false, Moved, picture));

        foreach (var x in new[] { 560, 720 })
        {
            var (before, after) = (plain.Pixel(x, 400), moved.Pixel(x, 400));
            Assert.True(Redness(before) * Redness(after) < 0, $"column {x}: {before} untransformed, {after} moved");
        }

        Assert.True(Redness(plain.Pixel(560, 400)) * Redness(plain.Pixel(720, 400)) < 0, "the two texels show on the two halves");
    }

    /// <summary>Normal maps that tilt the square's normal up the picture, not at all, and down it; the light comes from above.</summary>
    [DisplayFact]
    public void ANormalMapTiltsTheShadingTowardsWhereItsNormalsPoint()
    {
        double Brightness(byte green, byte blue)
        {
            var map = TestPng.Encode(1, 1, [128, green, blue, 255]);
            // A mid grey keeps every result below the tone curve's knee, where brightness follows the light.
            var material = """{"pbrMetallicRoughness":{"baseColorFactor":[0.3,0.3,0.3,1],"metallicFactor":0,"roughnessFactor":1},"normalTexture":{"index":0}}""";
            return Open(MadeGltf.Write(folder.File($"normal{green}.gltf"), false, material, map)).MeanBrightness(600, 360, 680, 440);
        }

        var (up, flat, down) = (Brightness(218, 218), Brightness(128, 255), Brightness(38, 218));

        Assert.True(up > flat + 10 && flat > down + 10, $"tilted up {up:F0}, flat {flat:F0}, tilted down {down:F0}");
    }

    /// <summary>A smooth metal mirrors the bright sky above and the darker ground below; a matte white is lit evenly by both.</summary>
    [DisplayFact]
    public void ASmoothMetalSphereMirrorsSkyAboveAndGroundBelow() =>
        AssertMetalMirrorsWhereMatteIsEven(
            Open(MadeGltf.Write(folder.File("metal.gltf"), true, """{"pbrMetallicRoughness":{"metallicFactor":1,"roughnessFactor":0.15}}""")),
            Open(MadeGltf.Write(folder.File("matte.gltf"), true, """{"pbrMetallicRoughness":{"metallicFactor":0,"roughnessFactor":1}}""")));

    /// <summary>The same spheres made in Blender and written as FBX, whose principled materials live in the Phong properties.</summary>
    [DisplayFact]
    public void BlendersFbxMetalSphereMirrorsSkyAboveAndGroundBelow() =>
        AssertMetalMirrorsWhereMatteIsEven(Open(BlenderFbx.MetalSphere), Open(BlenderFbx.MatteSphere));

    /// <summary>A morph target that doubles the square's width, at its default weight: the placed model keeps its largest side.</summary>
    [DisplayTheory]
    [InlineData(0f, 1.0)]
    [InlineData(1f, 2.0)]
    public void AMorphTargetAtItsDefaultWeightShapesTheMesh(float weight, double aspect)
    {
        var shot = Open(MadeGltf.Write(folder.File($"stretch{weight}.gltf"), false, """{"pbrMetallicRoughness":{"metallicFactor":0}}""", weight));

        var (left, right) = shot.SpanDifferingFrom((0, 0, 0), 398, 402, 300, 980);
        var (top, bottom) = Rows(shot, 640);
        Assert.InRange((right - left + 1) / (double)(bottom - top + 1), aspect * 0.95, aspect * 1.05);
    }

    private static void AssertMetalMirrorsWhereMatteIsEven(Screenshot metal, Screenshot matte)
    {
        var (metalTop, metalBottom) = (metal.MeanBrightness(600, 260, 680, 300), metal.MeanBrightness(600, 500, 680, 540));
        var matteBottom = matte.MeanBrightness(600, 500, 680, 540);

        Assert.True(metalTop > metalBottom + 90, $"metal: top {metalTop:F0}, bottom {metalBottom:F0}");
        Assert.True(matteBottom > metalBottom + 60, $"bottom: matte {matteBottom:F0}, metal {metalBottom:F0}");
    }

    /// <summary>The first and last rows in a column that differ from the black background.</summary>
    private static (int Top, int Bottom) Rows(Screenshot shot, int x)
    {
        var rows = Enumerable.Range(120, 540).Where(y => Screenshot.Difference(shot.Pixel(x, y), (0, 0, 0)) > 30).ToArray();
        return (rows.First(), rows.Last());
    }

    /// <summary>Red minus green: positive for the red texel, negative for the green one.</summary>
    private static int Redness((int R, int G, int B) pixel) => pixel.R - pixel.G;

    private static Screenshot Open(string file)
    {
        using var viewer = new ViewerProcess().Run(FrameLimit, "--load", file, "--quit-after-load");
        Assert.Contains("Model placed: " + Path.GetFileName(file), viewer.Log);
        return viewer.Screenshot();
    }
}
