/*
 * Checks that principled materials survive FBX, where each exporter stores them under its own
 * property names and conventions. Some tests load ready-made files through BlenderFbx. The others
 * start from a textured box, let BoxWithMaterial add a creator name and material properties, edit
 * the Objects or Connections records where needed, then write the result with FbxWriter and import
 * it. The edits must come before the writing, since the importer sees only the written file.
 * Expected values are the engine's metallic, roughness, emission and alpha, with packed textures
 * read at their first pixel.
 */
using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Fbx;

/// <summary>Principled materials as Blender writes them into FBX's Phong properties, read back as they were made.</summary>
public sealed class FbxPrincipledMaterialTests
{
    /// <summary>
    /// The version in this text matters: it is above 2.80, so the reflection and shininess
    /// properties are read as metalness and roughness.
    /// </summary>
    private const string Blender34 = "Blender (stable FBX IO) - 3.4.1 - 4.37.1";

    /// <summary>
    /// Glow goes above 1 to show that emission is not clamped, and Glass is the one row that must
    /// switch the material to blending.
    /// </summary>
    public static TheoryData<string, float, float, Vector3, float> BlenderMaterials => new()
    {
        // name, metallic, roughness, emission (linear, strength in), alpha
        { "Metal", 1, 0.2f, Vector3.Zero, 1 },
        { "Matte", 0, 1, Vector3.Zero, 1 },
        { "Half", 0.3f, 0.5f, Vector3.Zero, 1 },
        { "Glow", 0, 0.5f, new Vector3(3, 1.5f, 0.75f), 1 },
        { "Glass", 0, 0.5f, Vector3.Zero, 0.4f },
    };

    [Theory]
    [MemberData(nameof(BlenderMaterials))]
    public void BlenderMaterialsKeepTheirMetalnessRoughnessEmissionAndAlpha(string name, float metallic, float roughness, Vector3 emission, float alpha)
    {
        var model = new ModelImporter().Load(BlenderFbx.Principled);

        var material = Assert.Single(model.Materials, m => m.Name == name);
        Assert.Equal(metallic, material.Metallic, 1e-5f);
        Assert.Equal(roughness, material.Roughness, 1e-5f);
        Assert.True(Vector3.Distance(emission, material.Emissive) < 1e-5f, $"emission {material.Emissive}");
        Assert.Equal(alpha, material.BaseColor.W, 1e-5f);
        Assert.Equal(alpha < 1 ? AlphaMode.Blend : AlphaMode.Opaque, material.AlphaMode);
        // −1 stands for no texture; these materials have plain factors only.
        Assert.Equal(-1, material.MetallicRoughnessTexture);
    }

    [Fact]
    public void BlenderMetalnessAndRoughnessPicturesArePackedIntoOneTexture()
    {
        var model = new ModelImporter().Load(BlenderFbx.PrincipledMaps);

        var material = Assert.Single(model.Materials);
        Assert.Empty(model.Warnings);
        // Factors multiply the texture, so they must be 1 for the picture's values to come through
        // unchanged. The same holds for the base colour and the emission below.
        Assert.Equal((1f, 1f), (material.Metallic, material.Roughness));

        // Blender writes the colour its socket had before the picture was linked; the picture stands in for it.
        Assert.Equal(Vector4.One, material.BaseColor);
        var packed = model.Textures[material.MetallicRoughnessTexture];
        // Roughness goes into green and metalness into blue, so 100 is the roughness picture's
        // value and 200 the metalness picture's. Red and alpha are filled with 255.
        Assert.Equal(new byte[] { 255, 100, 200, 255 }, packed.Rgba[..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, model.Textures[material.BaseColorTexture].Rgba[..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, model.Textures[material.EmissiveTexture].Rgba[..4]);
        Assert.Equal(Vector3.One, material.Emissive);
        Assert.True(material.NormalTexture >= 0, "the normal map");
        Assert.Equal(0.5f, material.NormalScale);
    }

    [Theory]
    [InlineData("Leaf", new byte[] { 0, 200, 0, 128 })]
    [InlineData("Masked", new byte[] { 255, 0, 0, 64 })]
    public void BlendersAlphaPictureBlendsTheBaseColour(string name, byte[] texel)
    {
        var model = new ModelImporter().Load(BlenderFbx.Alpha);

        var material = Assert.Single(model.Materials, m => m.Name == name);
        Assert.Empty(model.Warnings);
        Assert.Equal(AlphaMode.Blend, material.AlphaMode);
        // The first three bytes are the colour and the last the alpha: the leaf's 128 and the
        // mask's 64 must arrive beside an unchanged colour.
        Assert.Equal(texel, model.Textures[material.BaseColorTexture].Rgba[..4]);

        // The leaf's one picture serves colour and alpha; the mask is packed into a copy of the red picture.
        Assert.Equal(2, model.Textures.Count);
    }

    /// <summary>Where the mapping node sends a few points, worked out as Blender's node does in its own upward v.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.3f, 0.8f)]
    public void BlendersMappingNodePlacesThePictureAsInBlender(float u, float v)
    {
        var material = Assert.Single(new ModelImporter().Load(BlenderFbx.Mapping).Materials);

        // The node scales by 2 and 3, turns by 90°, which sends (x, y) to (−y, x), and shifts by
        // 0.25 and 0.5. The 1 − v goes into the upward v and the outer 1 − comes back. For (0.3,
        // 0.8), x and y are both 0.6, so the result is (−0.35, −0.1). The three test points are
        // not on one line, so together they fix the whole affine transform.
        var (x, y) = (2 * u, 3 * (1 - v));
        var expected = new Vector2(0.25f - y, 1 - (0.5f + x));
        var mapping = material.MappingOf(TextureSlot.BaseColor);
        Assert.Equal(0, mapping.UvSet);
        Assert.True(Vector2.Distance(expected, Vector2.Transform(new Vector2(u, v), mapping.Transform)) < 1e-5f, $"({u}, {v}) went to {Vector2.Transform(new Vector2(u, v), mapping.Transform)}");
    }

    /// <summary>Only Blender from 2.80 on means the Phong reflection and exponent as metalness and roughness.</summary>
    [Theory]
    [InlineData(Blender34, 1f, 0f)]
    [InlineData("Blender (stable FBX IO) - 2.80 (sub 75) - 4.14.14", 1f, 0f)]
    [InlineData("Blender (stable FBX IO) - 2.79 (sub 0) - 3.7.17", 0f, 0.3742f)]
    [InlineData("FBX SDK/FBX Plugins version 2019.2", 0f, 0.3742f)]
    [InlineData(null, 0f, 0.3742f)]
    public void TheWritingProgramDecidesWhatThePhongReflectionMeans(string? creator, float metallic, float roughness)
    {
        using var folder = new TempFolder();
        // The same two numbers are read in two ways. As a principled material, the reflection of 1
        // is the metalness and the roughness is 1 − √100 / 10 = 0. As Phong, the reflection gives
        // no metalness and the exponent gives a roughness of (2 / (100 + 2))^¼ = 0.3742. A file
        // without a creator name takes the Phong path.
        var records = BoxWithMaterial(creator, new FbxRecord("P", "ReflectionFactor", "Number", "", "A", 1.0), new FbxRecord("P", "ShininessExponent", "Number", "", "A", 100.0));

        var material = Assert.Single(new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records))).Materials);

        Assert.Equal(metallic, material.Metallic);
        Assert.Equal(roughness, material.Roughness, 1e-4f);
    }

    [Fact]
    public void AMetalnessPictureThatCannotBeLoadedLeavesTheWrittenFactors()
    {
        using var folder = new TempFolder();
        var records = BoxWithMaterial(Blender34, new FbxRecord("P", "ReflectionFactor", "Number", "", "A", 0.25), new FbxRecord("P", "ShininessExponent", "Number", "", "A", 36.0));
        var objects = records.Single(r => r.Name == "Objects").Children;
        // With the Video record gone and the texture naming a file that is not there, the picture
        // can be found neither inside the FBX file nor beside it.
        objects.RemoveAll(r => r.Name == "Video");
        var texture = objects.Single(r => r.Name == "Texture");
        texture.Children.Clear();
        texture.Children.Add(new FbxRecord("RelativeFilename", "missing-metal.png"));
        var links = records.Single(r => r.Name == "Connections").Children;
        // A link to a property has four values, the last being the property's name, while a plain
        // object link has three; that is how the fixture's texture link is found. Its replacement
        // joins texture 40 to the reflection of material 30.
        links[links.FindIndex(link => link.Values.Length > 3)] = new FbxRecord("C", "OP", 40L, 30L, "ReflectionFactor");

        var model = new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records)));

        var material = Assert.Single(model.Materials);
        Assert.Equal(-1, material.MetallicRoughnessTexture);
        // The factors may become 1 only when a picture takes over. Here they keep the written 0.25
        // and 1 − √36 / 10 = 0.4, and the warning names the missing file.
        Assert.Equal(0.25f, material.Metallic);
        Assert.Equal(0.4f, material.Roughness, 1e-5f);
        Assert.Contains(model.Warnings, warning => warning.Contains("missing-metal.png", StringComparison.Ordinal));
    }

    /// <summary>3ds Max's physical material, with the parameter names and kinds of a 3ds Max 2020 export.</summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.75f)]
    public void MaxPhysicalMaterialsKeepTheirParameters(int roughnessIsGlossiness, float roughness)
    {
        using var folder = new TempFolder();
        var records = MaxPhysicalBox(roughnessIsGlossiness);

        var material = Assert.Single(new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records))).Materials);

        // The base colour is (0.2, 0.4, 0.6) times the weight 0.5, and alpha is 1 less the
        // transparency of 0.25. Emission is likewise its weight of 2 times red. The roughness of
        // 0.25 becomes 0.75 when the flag says it is glossiness.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.75f), material.BaseColor);
        Assert.Equal(AlphaMode.Blend, material.AlphaMode);
        Assert.Equal((0.8f, roughness), (material.Metallic, material.Roughness));
        Assert.Equal(new Vector3(2, 0, 0), material.Emissive);
    }

    [Theory]
    [InlineData(0, 54)]
    [InlineData(1, 201)]
    public void MaxPhysicalPicturesFillTheirSlots(int roughnessIsGlossiness, byte green)
    {
        using var folder = new TempFolder();
        var records = MaxPhysicalBox(roughnessIsGlossiness);
        var links = records.Single(r => r.Name == "Connections").Children;
        // The fixture's link is moved to the base colour and two more are added, so one picture
        // serves three parameters and its red pixel can be followed into each slot.
        links[links.FindIndex(link => link.Values.Length > 3)] = new FbxRecord("C", "OP", 40L, 30L, "3dsMax|Parameters|base_color_map");
        links.AddRange([new FbxRecord("C", "OP", 40L, 30L, "3dsMax|Parameters|metalness_map"), new FbxRecord("C", "OP", 40L, 30L, "3dsMax|Parameters|roughness_map")]);

        var model = new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records)));

        // The picture's first pixel is red, whose brightness is 54; a glossiness picture is turned over.
        var material = Assert.Single(model.Materials);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, model.Textures[material.BaseColorTexture].Rgba[..4]);
        // Red has a brightness of 0.2126 × 255, about 54. Green holds the roughness, turned over
        // to 255 − 54 = 201 for glossiness; blue holds the metalness, which the flag must leave
        // alone.
        Assert.Equal(new byte[] { 255, green, 54, 255 }, model.Textures[material.MetallicRoughnessTexture].Rgba[..4]);
        Assert.Equal((1f, 1f), (material.Metallic, material.Roughness));
    }

    /// <summary>Maya's Arnold standard surface, with the parameter names and kinds of a Maya 2020 export.</summary>
    [Fact]
    public void ArnoldStandardSurfacesKeepTheirParameters()
    {
        using var folder = new TempFolder();
        var records = ArnoldSurfaceBox(new Vector3(0.2f, 0.4f, 0.6f));
        var links = records.Single(r => r.Name == "Connections").Children;
        // Without its property link the texture is not used by the material, so the written colour
        // is what gets tested.
        links.RemoveAt(links.FindIndex(link => link.Values.Length > 3));

        var material = Assert.Single(new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records))).Materials);

        // The colour is halved by the base weight of 0.5, and the opacity of 0.5 becomes the
        // alpha, which in turn selects blending.
        Assert.True(Vector4.Distance(new Vector4(0.1f, 0.2f, 0.3f, 0.5f), material.BaseColor) < 1e-6f, $"base colour {material.BaseColor}");
        Assert.Equal((AlphaMode.Blend, 0.8f, 0.25f), (material.AlphaMode, material.Metallic, material.Roughness));
        Assert.Equal(new Vector3(2, 0, 0), material.Emissive);
        Assert.Equal(-1, material.BaseColorTexture);
    }

    /// <summary>As Maya writes it, the base colour under a picture is black, and the picture alone gives the colour.</summary>
    [Fact]
    public void ArnoldStandardSurfacePicturesStandInForTheirParameters()
    {
        using var folder = new TempFolder();
        var records = ArnoldSurfaceBox(Vector3.Zero);
        var links = records.Single(r => r.Name == "Connections").Children;
        links[links.FindIndex(link => link.Values.Length > 3)] = new FbxRecord("C", "OP", 40L, 30L, "Maya|baseColor");
        links.AddRange([new FbxRecord("C", "OP", 40L, 30L, "Maya|metalness"), new FbxRecord("C", "OP", 40L, 30L, "Maya|specularRoughness")]);

        var model = new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records)));

        var material = Assert.Single(model.Materials);
        // White stands in for the black parameter, or the picture would be multiplied away. The
        // base weight of 0.5 still applies to it, and the alpha still comes from the opacity.
        Assert.True(Vector4.Distance(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), material.BaseColor) < 1e-6f, $"base colour {material.BaseColor}");
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, model.Textures[material.BaseColorTexture].Rgba[..4]);
        Assert.Equal(new byte[] { 255, 54, 54, 255 }, model.Textures[material.MetallicRoughnessTexture].Rgba[..4]);
        Assert.Equal((1f, 1f), (material.Metallic, material.Roughness));
    }

    /// <summary>
    /// Only the base colour varies between callers. The weight, opacity and emission stay fixed, so
    /// the tests can state their products as plain numbers.
    /// </summary>
    private static List<FbxRecord> ArnoldSurfaceBox(Vector3 baseColour) => BoxWithMaterial(
        "FBX SDK/FBX Plugins version 2020.1.1",
        new FbxRecord("P", "Maya|base", "float", "", "", 0.5),
        new FbxRecord("P", "Maya|baseColor", "Vector3D", "Vector", "", (double)baseColour.X, (double)baseColour.Y, (double)baseColour.Z),
        new FbxRecord("P", "Maya|metalness", "float", "", "", 0.8),
        new FbxRecord("P", "Maya|specularRoughness", "float", "", "", 0.25),
        new FbxRecord("P", "Maya|opacity", "Vector3D", "Vector", "", 0.5, 0.5, 0.5),
        new FbxRecord("P", "Maya|emission", "float", "", "", 2.0),
        new FbxRecord("P", "Maya|emissionColor", "Vector3D", "Vector", "", 1.0, 0.0, 0.0));

    /// <summary>The textured box as the FBX plug-in of 3ds Max writes it, its material a physical one.</summary>
    private static List<FbxRecord> MaxPhysicalBox(int roughnessIsGlossiness) => BoxWithMaterial(
        "FBX SDK/FBX Plugins version 2019.2",
        new FbxRecord("P", "3dsMax|Parameters|base_weight", "Float", "", "A", 0.5),
        new FbxRecord("P", "3dsMax|Parameters|base_color", "ColorAndAlpha", "", "A", 0.2, 0.4, 0.6, 1.0),
        new FbxRecord("P", "3dsMax|Parameters|metalness", "Float", "", "A", 0.8),
        new FbxRecord("P", "3dsMax|Parameters|roughness", "Float", "", "A", 0.25),
        new FbxRecord("P", "3dsMax|Parameters|roughness_inv", "Bool", "", "A", roughnessIsGlossiness),
        new FbxRecord("P", "3dsMax|Parameters|transparency", "Float", "", "A", 0.25),
        new FbxRecord("P", "3dsMax|Parameters|emission", "Float", "", "A", 2.0),
        new FbxRecord("P", "3dsMax|Parameters|emit_color", "ColorAndAlpha", "", "A", 1.0, 0.0, 0.0, 1.0));

    /// <summary>The textured box written by <paramref name="creator"/> (none: no name), its material given these properties.</summary>
    private static List<FbxRecord> BoxWithMaterial(string? creator, params FbxRecord[] properties)
    {
        // The records are returned as editable lists, which callers use to rewire the connections
        // before writing.
        var records = FbxFixture.TexturedBox(TestPng.TwoByTwo());
        if (creator is not null)
        {
            records.Single(r => r.Name == "FBXHeaderExtension").Children.Add(new FbxRecord("Creator", creator));
        }

        // The first child of the Material record holds its property list, and the new entries go
        // in after those the fixture already has. Single throws if the fixture ever holds more
        // than one material, so a property cannot silently land on the wrong one.
        records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Material").Children[0].Children.AddRange(properties);
        return records;
    }
}
