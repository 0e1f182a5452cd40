/*
 * Checks how the material libraries named by an OBJ file become materials, textures and warnings.
 * Each test writes its files into a TempFolder and then loads the model through ModelImporter, so
 * libraries and images must be written before the call to Load. Most tests share TexturedQuad and
 * vary only the library it names. Missing or broken material files are expected to leave the
 * geometry usable and to show up in the model's Warnings, not as exceptions.
 */
using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class ObjMaterialTests
{
    /// <summary>
    /// Both the library name and the material name contain a space, so the importer has to take the
    /// rest of the line as one name. A library written by a test must use exactly these two names
    /// to be picked up. The single four-cornered face becomes two triangles.
    /// </summary>
    private const string TexturedQuad = """
        mtllib my materials.mtl
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        usemtl painted glass
        f 1/1 2/2 3/3 4/4
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no importer is shared between
    /// cases.
    /// </summary>
    private readonly ModelImporter importer = new();

    /// <summary>Phong exponents become roughness as √ of the GGX width √(2 / (n + 2)); the physically based terms are taken as written.</summary>
    [Theory]
    [InlineData("Ks 1 1 1\nNs 100", 0f, 0.3742f, 0f)]
    [InlineData("Ks 1 1 1\nNs 0", 0f, 1f, 0f)]
    [InlineData("Ks 0 0 0\nNs 500", 0f, 1f, 0f)]
    [InlineData("Kd 1 1 1", 0f, ImportedMaterial.DefaultRoughness, 0f)]
    [InlineData("Ns 100\nPr 0.2\nPm 1", 1f, 0.2f, 0f)]
    [InlineData("Ke 1 0.5 0", 0f, ImportedMaterial.DefaultRoughness, 1f)]
    public void PhongAndPhysicallyBasedTermsBecomeMetallicRoughnessAndEmission(string statements, float metallic, float roughness, float glowRed)
    {
        using var folder = new TempFolder();
        folder.Write("my materials.mtl", "newmtl painted glass\n" + statements + "\n");

        var material = Assert.Single(importer.Load(folder.Write("quad.obj", TexturedQuad)).Materials);

        Assert.Equal(metallic, material.Metallic, 1e-4f);
        // For Ns 100 the width is √(2 / 102) ≈ 0.1400, and its root is 0.3742. Ns 0 gives √(2 / 2)
        // = 1. A black Ks gives 1 whatever the exponent, since there is no highlight to sharpen.
        // Pr 0.2 wins over Ns 100 when both are present, and with none of these terms the default
        // stays.
        Assert.Equal(roughness, material.Roughness, 1e-4f);
        Assert.Equal(glowRed, material.Emissive.X, 1e-4f);
        // Emission is decoded with a gamma of 2.2, so the green 0.5 becomes about 0.2176 while 0
        // and 1 stay as they are. A zero glowRed stands for the cases without Ke, where green must
        // be zero too.
        Assert.Equal(glowRed == 0 ? 0 : MathF.Pow(0.5f, 2.2f), material.Emissive.Y, 1e-4f);
    }

    [Fact]
    public void EmissionAndNormalMapsAreTakenWithTheDiffuseMap()
    {
        using var folder = new TempFolder();
        // The file height.png is named but never written, yet the test expects no warnings. With a
        // norm statement present, the absent bump image must not be reported.
        folder.Write("my materials.mtl", "newmtl painted glass\nmap_Kd red.png\nmap_Ke glow.png\nnorm flat.png\nbump height.png\n");
        folder.Write("red.png", TestPng.Encode(1, 1, [255, 0, 0, 255]));
        folder.Write("glow.png", TestPng.Encode(1, 1, [0, 255, 0, 255]));
        folder.Write("flat.png", TestPng.Encode(1, 1, [128, 128, 255, 255]));

        var model = importer.Load(folder.Write("quad.obj", TexturedQuad));

        var material = Assert.Single(model.Materials);
        // Each image is one pixel of its own colour, so looking it up through the material's index
        // proves that the right file reached the right slot, whatever order the textures are
        // stored in.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, model.Textures[material.BaseColorTexture].Rgba);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, model.Textures[material.EmissiveTexture].Rgba);
        Assert.Equal(new byte[] { 128, 128, 255, 255 }, model.Textures[material.NormalTexture].Rgba);
        // There is no Ke statement here, so the emission factor must become one. Left at zero, it
        // would multiply the glow map to black.
        Assert.Equal(Vector3.One, material.Emissive);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void MaterialLibraryBesideTheModelGivesColourOpacityAndTexture()
    {
        using var folder = new TempFolder();
        // The options before the file name must be passed over, including an -o with only two
        // numbers. The path has a folder part with a backslash and a space in its name, while the
        // image lies right beside the model, so it has to be found by its last part. The opacity
        // map alpha.png does not exist and must not cause a warning.
        folder.Write("my materials.mtl", """
            # exported
            newmtl painted glass
            Kd 0.5 0.25 1
            d 0.5
            map_d alpha.png
            map_Kd -s 1 1 1 -o 0 0 -clamp on tex\checker 2x2.png
            """);
        folder.Write("checker 2x2.png", TestPng.TwoByTwo());

        var model = importer.Load(folder.Write("quad.obj", TexturedQuad));

        var material = Assert.Single(model.Materials);
        Assert.Equal("painted glass", material.Name);
        // Kd is kept as written, unlike Ke, which is decoded. The d value becomes the fourth
        // component, and being below 1 it also selects blending.
        Assert.Equal(new Vector4(0.5f, 0.25f, 1, 0.5f), material.BaseColor);
        Assert.Equal(AlphaMode.Blend, material.AlphaMode);
        var texture = model.Textures[material.BaseColorTexture];
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Rgba[..4]);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void UvsAreFlippedSoTheFileBottomLeftSamplesTheImageBottomRow()
    {
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("quad.obj", TexturedQuad)).Meshes);

        Assert.NotNull(mesh.UVs);
        var cornerAtOrigin = Array.IndexOf(mesh.Positions, Vector3.Zero);
        // The importer turns v into 1 - v, so the corner with vt 0 0 gets (0, 1) and the one with
        // vt 0 1 gets (0, 0). Corners are looked up by position so that the test does not depend
        // on vertex order. No library is written, as coordinates must not depend on one.
        Assert.Equal(new Vector2(0, 1), mesh.UVs[cornerAtOrigin]);
        var cornerAtTop = Array.IndexOf(mesh.Positions, new Vector3(0, 1, 0));
        Assert.Equal(new Vector2(0, 0), mesh.UVs[cornerAtTop]);
    }

    [Fact]
    public void FilesElsewhereAreFoundThroughTheExternalFoldersByName()
    {
        using var folder = new TempFolder();
        // Tr 0.25 leaves an opacity of 0.75. The image path is absolute, belongs to another
        // machine and is in capitals, so only its last part, compared without regard to case, can
        // lead to the file in the pictures folder.
        folder.Write("library/my materials.mtl", "newmtl painted glass\nKd 1 1 1\nTr 0.25\nmap_Kd C:\\Users\\someone\\Textures\\CHECKER 2X2.PNG\n");
        folder.Write("pictures/checker 2x2.png", TestPng.TwoByTwo());
        var path = folder.Write("model/quad.obj", TexturedQuad);
        var options = new ImportOptions { ExternalFileFolders = [folder.File("library"), folder.File("pictures")] };

        var model = importer.Load(path, options);

        var material = Assert.Single(model.Materials);
        Assert.Equal(0.75f, material.BaseColor.W, 5);
        Assert.Equal(0, material.BaseColorTexture);
        Assert.Single(model.Textures);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void MissingLibraryAndTextureAreWarningsNotFailures()
    {
        using var folder = new TempFolder();
        var path = folder.Write("model/quad.obj", TexturedQuad);

        var withoutLibrary = importer.Load(path);

        Assert.Equal(2, withoutLibrary.TriangleCount);
        Assert.Contains(withoutLibrary.Warnings, warning => warning.Contains("my materials.mtl"));
        // A material is still made for the name in usemtl when its library is missing; -1 means
        // that it has no texture.
        Assert.Equal(-1, Assert.Single(withoutLibrary.Materials).BaseColorTexture);

        // The library is added between two loads of the same path by the same importer, so the
        // second load must look at the disk again and not reuse the earlier miss.
        folder.Write("model/my materials.mtl", "newmtl painted glass\nmap_Kd nowhere.png\n");
        var withoutTexture = importer.Load(path);

        Assert.Equal(-1, Assert.Single(withoutTexture.Materials).BaseColorTexture);
        Assert.Empty(withoutTexture.Textures);
        Assert.Contains(withoutTexture.Warnings, warning => warning.Contains("nowhere.png"));
    }

    [Fact]
    public void CorruptTextureIsReportedAndLeftOut()
    {
        using var folder = new TempFolder();
        folder.Write("my materials.mtl", "newmtl painted glass\nmap_Kd broken.png\n");
        // A PNG's signature and header chunk take 8 + 25 = 33 bytes, so 30 bytes end inside the
        // header's checksum, before any pixel data.
        folder.Write("broken.png", TestPng.TwoByTwo()[..30]);

        var model = importer.Load(folder.Write("quad.obj", TexturedQuad));

        Assert.Empty(model.Textures);
        Assert.Equal(-1, model.Materials[0].BaseColorTexture);
        Assert.Contains(model.Warnings, warning => warning.Contains("broken.png"));
    }

    [Fact]
    public void SeveralLibrariesOnOneLineAreAllRead()
    {
        using var folder = new TempFolder();
        folder.Write("a.mtl", "newmtl first\nKd 1 0 0\n");
        folder.Write("b.mtl", "newmtl second\nKd 0 1 0\n");
        // One mtllib line names two files, so here the spaces separate names, while in
        // TexturedQuad the space belongs to the name. The materials come out in the order the
        // faces first use them, not in library order. The undefined one becomes plain white and
        // gives exactly one warning.
        var path = folder.Write("two.obj", "mtllib a.mtl b.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nusemtl second\nf 1 2 3\nusemtl first\nf 1 3 2\nusemtl undefined\nf 2 1 3\n");

        var model = importer.Load(path);

        Assert.Equal(["second", "first", "undefined"], model.Materials.Select(m => m.Name));
        Assert.Equal(new Vector4(0, 1, 0, 1), model.Materials[0].BaseColor);
        Assert.Equal(new Vector4(1, 0, 0, 1), model.Materials[1].BaseColor);
        Assert.Equal(Vector4.One, model.Materials[2].BaseColor);
        Assert.Single(model.Warnings, warning => warning.Contains("undefined"));
    }
    /// <summary>
    /// Tr alone gives 1 - Tr, except that Tr 1 gives 1. Only an explicit d can make a material
    /// wholly invisible, as the case with d 0 shows.
    /// </summary>
    [Theory]
    [InlineData("Tr 1", 1f)] // written as opacity by some exporters: taken as opaque, not invisible
    [InlineData("Tr 0.25", 0.75f)] // transparency
    [InlineData("Tr 0", 1f)]
    [InlineData("d 1\nTr 1", 1f)] // d wins whichever comes first
    [InlineData("Tr 1\nd 0.4", 0.4f)]
    [InlineData("d 0\nTr 0", 0f)]
    [InlineData("d 0.5\nTr 0.9", 0.5f)]
    public void OpacityTakesDOverTrAndNeverReadsTrAloneAsInvisible(string lines, float opacity)
    {
        using var folder = new TempFolder();
        folder.Write("m.mtl", $"newmtl shell\nKd 1 1 1\n{lines}\n");
        var path = folder.Write("one.obj", "mtllib m.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nusemtl shell\nf 1 2 3\n");

        var material = Assert.Single(importer.Load(path).Materials);

        Assert.Equal(opacity, material.BaseColor.W, 5);
        // The mode follows from the final opacity, so anything below 1 blends, including 0.
        Assert.Equal(opacity < 1 ? AlphaMode.Blend : AlphaMode.Opaque, material.AlphaMode);
    }

    /// <summary>"-clamp on" stretches a map's edge texels; off, absent, or followed straight by the path, it tiles.</summary>
    [Theory]
    [InlineData("map_Kd -clamp on red.png", TextureSlot.BaseColor, true)]
    [InlineData("map_Kd -CLAMP ON -o 0.5 red.png", TextureSlot.BaseColor, true)]
    [InlineData("map_Kd -clamp off red.png", TextureSlot.BaseColor, false)]
    [InlineData("map_Kd -clamp red.png", TextureSlot.BaseColor, false)]
    [InlineData("map_Kd red.png", TextureSlot.BaseColor, false)]
    [InlineData("map_Kd red.png\nmap_Ke -clamp on red.png", TextureSlot.Emissive, true)]
    public void ClampOnStretchesTheEdgeTexels(string statements, TextureSlot slot, bool clamped)
    {
        using var folder = new TempFolder();
        folder.Write("my materials.mtl", "newmtl painted glass\n" + statements + "\n");
        folder.Write("red.png", TestPng.Encode(1, 1, [255, 0, 0, 255]));

        var model = importer.Load(folder.Write("quad.obj", TexturedQuad));

        var material = Assert.Single(model.Materials);
        // This also proves that the options were parsed and the path found: in "-clamp red.png"
        // the word after the option must be read as the file, not as its value.
        Assert.Equal([255, 0, 0, 255], model.Textures[material.TextureOf(slot)].Rgba);
        Assert.Equal(clamped ? TextureSampler.Clamped : default, material.MappingOf(slot).Sampler);
        // The sampler belongs to the slot and not to the image. In the last case both maps use
        // red.png, but only the emissive one is clamped.
        Assert.Equal(default, material.MappingOf(slot == TextureSlot.BaseColor ? TextureSlot.Emissive : TextureSlot.BaseColor).Sampler);
    }

    /// <summary>Illumination model 0 is the colour alone; every other model is lit.</summary>
    [Theory]
    [InlineData("illum 0", true)]
    [InlineData("illum 1", false)]
    [InlineData("illum 2", false)]
    [InlineData("Kd 1 0 0", false)]
    public void IlluminationModelZeroIsUnlit(string statements, bool unlit)
    {
        using var folder = new TempFolder();
        // The last case has no illum statement at all and must count as lit.
        folder.Write("my materials.mtl", "newmtl painted glass\nKd 1 0 0\n" + statements + "\n");

        var material = Assert.Single(importer.Load(folder.Write("quad.obj", TexturedQuad)).Materials);

        Assert.Equal(unlit, material.Unlit);
    }
}
