using Quorvel.Testing;
using Quorvel.Viewer.Core;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// Made glTF files of one material feature each, opened from the shell and checked by the pixels of the window
/// against what the feature must do to them. The square faces the camera, filling the middle of the window.
/// </summary>
public sealed class MaterialTests : IDisposable
{
    private const int FrameLimit = 1200;

    private const string TiltedUpMaterial = """{"pbrMetallicRoughness":{"baseColorFactor":[0.3,0.3,0.3,1],"metallicFactor":0,"roughnessFactor":1},"normalTexture":{"index":0}}""";

    /// <summary>A white dielectric that scatters evenly, so texels keep their colour.</summary>
    private const string Matte = """{"pbrMetallicRoughness":{"baseColorTexture":{"index":0},"metallicFactor":0,"roughnessFactor":1}}""";

    // The Light panel's brightness slider at 1280 × 800: the card's middle line, a point left of the track (a click
    // there takes the handle to the lowest value), and where the handle's centre then is, clear of the pointer.
    private const int SliderLine = 610;
    private const int SliderLowEnd = 405;
    private const int LowestHandle = 418;

    private static readonly (int X, int Y) MiddleButton = (640, 708);

    /// <summary>A point of the square away from the window's middle, where the pointer may sit.</summary>
    private static readonly (int X, int Y) ModelSpot = (560, 320);

    private static readonly byte[] Red = TestPng.Encode(1, 1, [255, 0, 0, 255]);

    /// <summary>Left texel red, right texel green.</summary>
    private static readonly byte[] RedGreen = TestPng.Encode(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);

    /// <summary>A normal map leaning every normal up the picture.</summary>
    private static readonly byte[] TiltedUpMap = TestPng.Encode(1, 1, [128, 218, 218, 255]);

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

    /// <summary>
    /// The base colour map moved by half the texture (red and green swapped), the emission map beside it not: a blue
    /// glow on the right half only, where red now lies, whatever the base colour map's transform.
    /// </summary>
    [DisplayFact]
    public void ATransformOnOneMapLeavesTheOtherMapsAsTheyAre()
    {
        var blueOnTheRight = TestPng.Encode(2, 1, [0, 0, 0, 255, 0, 0, 255, 255]);
        const string Material = """{"pbrMetallicRoughness":{"baseColorTexture":{"index":0,"extensions":{"KHR_texture_transform":{"offset":[0.5,0]}}},"metallicFactor":0},"emissiveFactor":[1,1,1],"emissiveTexture":{"index":1}}""";

        var shot = Open(MadeGltf.Write(folder.File("one moved.gltf"), false, Material, RedGreen, blueOnTheRight));

        var (left, right) = (shot.Pixel(560, 400), shot.Pixel(720, 400));
        Assert.True(left.G > left.R + 40 && left.G > left.B + 40, $"left {left}: green, no glow");
        Assert.True(right.R > right.G + 40 && right.B > right.G + 40, $"right {right}: red with the blue glow");
    }

    /// <summary>The second coordinate set runs right to left: the map naming it shows green on the left, the first set red.</summary>
    [DisplayTheory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AMapReadsTheCoordinateSetItNames(int set, bool redOnTheLeft)
    {
        var material = $$$"""{"pbrMetallicRoughness":{"baseColorTexture":{"index":0,"texCoord":{{{set}}}},"metallicFactor":0}}""";
        var flipped = new Dictionary<string, float[]> { ["TEXCOORD_1"] = [1, 1, 0, 1, 0, 0, 1, 0] };

        var shot = Open(MadeGltf.WriteSquare(folder.File($"set{set}.gltf"), material, flipped, RedGreen));

        var (left, right) = (Redness(shot.Pixel(560, 400)), Redness(shot.Pixel(720, 400)));
        Assert.True(redOnTheLeft ? left > 40 && right < -40 : left < -40 && right > 40, $"set {set}: redness left {left}, right {right}");
    }

    /// <summary>
    /// The square's own tangents (along u, as a file's exporter writes them) and none, so the viewer makes them: the same
    /// picture. Tangents turned round (so up the picture becomes down it) must show, or the file's are not what is drawn.
    /// </summary>
    [DisplayFact]
    public void FileTangentsAndMadeOnesDrawANormalMapAlike()
    {
        double Brightness(string name, float[]? tangent)
        {
            var attributes = tangent is null ? [] : new Dictionary<string, float[]> { ["TANGENT"] = [.. Enumerable.Repeat(tangent, 4).SelectMany(t => t)] };
            var file = MadeGltf.WriteSquare(folder.File(name + ".gltf"), TiltedUpMaterial, attributes, TiltedUpMap);
            return Open(file).MeanBrightness(600, 360, 680, 440);
        }

        var (given, made, turned) = (Brightness("given", [1, 0, 0, 1]), Brightness("made", null), Brightness("turned", [-1, 0, 0, 1]));

        Assert.InRange(given, made - 2, made + 2);
        Assert.True(turned < made - 20, $"made {made:F0}, turned tangents {turned:F0}");
    }

    /// <summary>
    /// A strip whose right half shows the left half's picture mirrored (u runs back from the seam) with a normal map
    /// leaning towards growing u: drawn with the seam's vertices shared by both halves it must look as the same strip
    /// made of two squares of their own, whose tangents no mirrored neighbour can disturb.
    /// </summary>
    [DisplayFact]
    public void ANormalMapOnMirroredHalvesLooksAsOnSeparateOnes()
    {
        var leaningAlongU = TestPng.Encode(1, 1, [218, 128, 218, 255]);
        var shared = Open(MadeGltf.WriteMesh(folder.File("shared.gltf"), MirroredStrip(sharedSeam: true), TiltedUpMaterial, leaningAlongU));
        var separate = Open(MadeGltf.WriteMesh(folder.File("separate.gltf"), MirroredStrip(sharedSeam: false), TiltedUpMaterial, leaningAlongU));
        var flat = Open(MadeGltf.WriteMesh(folder.File("flat.gltf"), MirroredStrip(sharedSeam: false), TiltedUpMaterial, TestPng.Encode(1, 1, [128, 128, 255, 255])));

        // Near the seam's two ends, where its corners' tangents weigh most, and away from it.
        var regions = new[] { (500, 560), (604, 632), (648, 676), (720, 780) }.SelectMany(x => new[] { (320, 350), (450, 480) }.Select(y => (x, y)));
        foreach (var ((x0, x1), (y0, y1)) in regions)
        {
            var (seen, reference, untilted) = (shared.MeanBrightness(x0, y0, x1, y1), separate.MeanBrightness(x0, y0, x1, y1), flat.MeanBrightness(x0, y0, x1, y1));
            Assert.True(Math.Abs(seen - reference) < 3 && Math.Abs(reference - untilted) > 8, $"columns {x0}-{x1}, rows {y0}-{y1}: shared seam {seen:F0}, separate squares {reference:F0}, flat {untilted:F0}");
        }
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

    /// <summary>
    /// Two squares side by side facing +z, 4 × 2, the right one's u running from 1 at the seam back to 0: sharing the
    /// seam's two vertices, or each square with four of its own.
    /// </summary>
    private static (float[] Positions, float[] Normals, float[] Uvs, int[] Indices) MirroredStrip(bool sharedSeam)
    {
        float[] positions = [-2, -1, 0, 0, -1, 0, 2, -1, 0, 2, 1, 0, 0, 1, 0, -2, 1, 0];
        float[] uvs = [0, 1, 1, 1, 0, 1, 0, 0, 1, 0, 0, 0];
        int[] indices = [0, 1, 4, 0, 4, 5, 1, 2, 3, 1, 3, 4];
        if (!sharedSeam)
        {
            // The right square's seam corners become vertices 6 and 7, copies of 1 and 4.
            positions = [.. positions, 0, -1, 0, 0, 1, 0];
            uvs = [.. uvs, 1, 1, 1, 0];
            indices = [0, 1, 4, 0, 4, 5, 6, 2, 3, 6, 3, 7];
        }

        return (positions, [.. Enumerable.Repeat(new float[] { 0, 0, 1 }, positions.Length / 3).SelectMany(n => n)], uvs, indices);
    }

    /// <summary>
    /// A 2 × 2 red and blue checker on the square, read as the file's sampler says. Across its top texel row the
    /// nearest texel leaves only red or blue; blending passes through purple everywhere but at the two texels'
    /// centres, a quarter of the square in from either side (between them, and from each edge to its centre, where
    /// the repeating picture's other texel lies beyond).
    /// </summary>
    [DisplayTheory]
    [InlineData("""{"magFilter":9728,"minFilter":9728}""", false)]
    [InlineData("""{"magFilter":9728,"minFilter":9984}""", false)]
    [InlineData("""{"magFilter":9729,"minFilter":9729}""", true)]
    [InlineData("""{}""", true)]
    public void TheFileSamplersFilterIsHowTexelsMeet(string sampler, bool blended)
    {
        var checker = TestPng.Encode(2, 2, [255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 255]);
        var file = MadeGltf.WriteSquare(folder.File("checker.gltf"), Matte, sampler, new Dictionary<string, float[]>(), checker);

        var shot = Open(file);

        var (left, right) = Across(shot);
        var y = 400 - ((right - left) / 4);
        var inBetween = Enumerable.Range(left + 3, right - left - 5).Count(x => shot.Pixel(x, y) is var c && Math.Min(c.R, c.B) > Math.Max(c.R, c.B) / 3);
        var (redCentre, blueCentre) = (shot.Pixel(left + ((right - left) / 4), y), shot.Pixel(left + ((right - left) * 3 / 4), y));
        Assert.True(RedOverBlue(redCentre) > 40 && RedOverBlue(blueCentre) < -40, $"texel centres of row {y}: {redCentre} and {blueCentre}");
        Assert.True(blended ? inBetween > (right - left) / 4 : inBetween == 0, $"{sampler}: {inBetween} purple pixels of {right - left} across row {y}");
    }

    /// <summary>
    /// The square's u runs from −1 to 2 over a red | blue picture; at the middles of its six half-texture steps the
    /// picture repeats, stretches its edge texels, or flips every other copy.
    /// </summary>
    [DisplayTheory]
    [InlineData(10497, "RBRBRB")]
    [InlineData(33071, "RRRBBB")]
    [InlineData(33648, "BRRBBR")]
    public void CoordinatesPastTheEdgesWrapAsTheFileSays(int wrap, string expected)
    {
        var redBlue = TestPng.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        var wide = new Dictionary<string, float[]> { ["TEXCOORD_0"] = [-1, 1, 2, 1, 2, 0, -1, 0] };
        var sampler = $$"""{"magFilter":9728,"minFilter":9728,"wrapS":{{wrap}},"wrapT":{{wrap}}}""";

        var shot = Open(MadeGltf.WriteSquare(folder.File($"wrap{wrap}.gltf"), Matte, sampler, wide, redBlue));

        var (left, right) = Across(shot);
        var seen = string.Concat(Enumerable.Range(0, 6).Select(step => RedOverBlue(shot.Pixel(left + (int)((right - left) * (step + 0.5f) / 6), 400)) switch
        {
            > 40 => 'R',
            < -40 => 'B',
            _ => '?',
        }));
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// An OBJ quad whose u runs from −1 to 2 over a red | blue picture, under an MTL material of illumination model 0
    /// with its picture clamped: the edge texels stretched (as the clamped glTF square), each its texel's colour with no
    /// light on it. MTL names no filter, so the two texels blend between their centres, where no step's middle lies.
    /// </summary>
    [DisplayFact]
    public void AnMtlMaterialOfIlluminationZeroWithAClampedPictureShowsItsTexelsAsTheyAre()
    {
        folder.Write("red blue.png", TestPng.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]));
        folder.Write("quad.mtl", "newmtl baked\nKd 1 1 1\nillum 0\nmap_Kd -clamp on red blue.png\n");
        var obj = folder.Write("quad.obj", "mtllib quad.mtl\nv -1 -1 0\nv 1 -1 0\nv 1 1 0\nv -1 1 0\nvt -1 0\nvt 2 0\nvt 2 1\nvt -1 1\nusemtl baked\nf 1/1 2/2 3/3 4/4\n");

        var shot = Open(obj);

        var (left, right) = Across(shot);
        var seen = Enumerable.Range(0, 6).Select(step => shot.Pixel(left + (int)((right - left) * (step + 0.5f) / 6), 400)).ToArray();
        Assert.All(seen.Take(3), pixel => Assert.True(Screenshot.Difference(pixel, (255, 0, 0)) <= 12, $"{pixel} is not the red texel"));
        Assert.All(seen.Skip(3), pixel => Assert.True(Screenshot.Difference(pixel, (0, 0, 255)) <= 12, $"{pixel} is not the blue texel"));
    }

    /// <summary>
    /// The Light panel's brightness slider taken to its low end: an unlit red square stays the red it was at the
    /// default brightness (its light is its own), where the same square lit grows darker. The factor is linear light,
    /// so 0.8 and 0.1 show as 255 · 0.8^(1/2.2) ≈ 230 and 255 · 0.1^(1/2.2) ≈ 90.
    /// </summary>
    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLowestBrightnessLeavesAnUnlitSquareAsItIs(bool unlit)
    {
        Assert.True(ScreenGrab.Available, "xdotool is needed (scripts/test.sh installs it)");
        var material = unlit
            ? """{"pbrMetallicRoughness":{"baseColorFactor":[0.8,0.1,0.1,1]},"extensions":{"KHR_materials_unlit":{}}}"""
            : """{"pbrMetallicRoughness":{"baseColorFactor":[0.8,0.1,0.1,1],"metallicFactor":0,"roughnessFactor":1}}""";
        var file = MadeGltf.Write(folder.File(unlit ? "unlit.gltf" : "lit.gltf"), false, material);
        using var viewer = new ViewerProcess().Start(1_000_000, "--load", file).WaitForLog("Model placed: " + Path.GetFileName(file));
        bool HandleAt(int x) => ScreenGrab.Window().MeanBrightness(x - 3, SliderLine - 3, x + 3, SliderLine + 3) > 200;

        var atDefault = GrabUntil(shot => Redness(shot.Pixel(ModelSpot.X, ModelSpot.Y)) > 40, "the red square").Pixel(ModelSpot.X, ModelSpot.Y);
        var objectPanel = ScreenGrab.Window();
        XInput.Click(TouchLayout.Selector(Panels.Light));

        // The panel's middle button, Move on the object panel, becomes Brightness.
        GrabUntil(shot => Screenshot.Difference(shot.Pixel(MiddleButton.X, MiddleButton.Y), objectPanel.Pixel(MiddleButton.X, MiddleButton.Y)) > 30, "the light panel's buttons");
        XInput.Click(MiddleButton);
        Wait.Until(() => HandleAt(640), "the brightness slider, its handle in the middle");
        XInput.Click((SliderLowEnd, SliderLine));
        Wait.Until(() => HandleAt(LowestHandle), "the handle at the slider's low end");
        var atLowest = ScreenGrab.Window().Pixel(ModelSpot.X, ModelSpot.Y);
        viewer.Stop();

        var dimmed = (atDefault.R + atDefault.G + atDefault.B) - (atLowest.R + atLowest.G + atLowest.B);
        Assert.True(unlit ? Screenshot.Difference(atDefault, atLowest) <= 6 && Screenshot.Difference(atDefault, (230, 90, 90)) <= 9 : dimmed > 30, $"unlit {unlit}: {atDefault} at the default brightness, {atLowest} at the lowest");
    }

    /// <summary>The square's first and last columns on the window's middle row, between the selector bar and the tracking button.</summary>
    private static (int Left, int Right) Across(Screenshot shot) => shot.SpanDifferingFrom((0, 0, 0), 400, 401, 200, 1080);

    /// <summary>Window grabs until one satisfies <paramref name="seen"/>.</summary>
    private static Screenshot GrabUntil(Func<Screenshot, bool> seen, string awaited)
    {
        Screenshot? shot = null;
        Wait.Until(() => seen(shot = ScreenGrab.Window()), awaited);
        return shot!;
    }

    /// <summary>Red minus blue: positive for a red texel, negative for a blue one.</summary>
    private static int RedOverBlue((int R, int G, int B) pixel) => pixel.R - pixel.B;

    /// <summary>Red minus green: positive for the red texel, negative for the green one.</summary>
    private static int Redness((int R, int G, int B) pixel) => pixel.R - pixel.G;

    private static Screenshot Open(string file)
    {
        using var viewer = new ViewerProcess().Run(FrameLimit, "--load", file, "--quit-after-load");
        Assert.Contains("Model placed: " + Path.GetFileName(file), viewer.Log);
        return viewer.Screenshot();
    }
}
