namespace Quorvel.Testing;

/// <summary>FBX files a real exporter wrote: Blender 3.4 from Debian, with the script beside them (see Fixtures/README.md).</summary>
public static class BlenderFbx
{
    /// <summary>
    /// Five planes, each with a principled material of one feature, base colour (0.2, 0.4, 0.6) but where said:
    /// "Metal" (metallic 1, roughness 0.2), "Matte" (0, 1), "Half" (0.3, 0.5), "Glow" (emission (1, 0.5, 0.25) at
    /// strength 3, white base) and "Glass" (alpha 0.4, white base).
    /// </summary>
    public static string Principled => FixtureFile.Path("blender-principled.fbx");

    /// <summary>
    /// One plane whose material "Mapped" takes every input from an embedded 2 × 2 picture: base colour red, metalness
    /// grey 200, roughness grey 100, emission green, and a flat normal map at strength 0.5.
    /// </summary>
    public static string PrincipledMaps => FixtureFile.Path("blender-principled-maps.fbx");

    /// <summary>A smooth white sphere of radius 1, metallic 1 and roughness 0.15.</summary>
    public static string MetalSphere => FixtureFile.Path("blender-metal-sphere.fbx");

    /// <summary>The same sphere matte: metallic 0, roughness 1.</summary>
    public static string MatteSphere => FixtureFile.Path("blender-matte-sphere.fbx");

    /// <summary>A plane of side 1 whose shape key "Lift" raises one corner by 1 along Blender's z, left at 0.25.</summary>
    public static string ShapeKey => FixtureFile.Path("blender-shape-key.fbx");

    /// <summary>Blender's plane of side 1 with the tangents and binormals of its texture coordinates.</summary>
    public static string Tangents => FixtureFile.Path("blender-tangents.fbx");

    /// <summary>
    /// Alpha from embedded pictures: "Leaf" takes it from its base colour picture (green, alpha 128), "Masked" from a
    /// picture of its own (white, alpha 64) beside a red base colour picture.
    /// </summary>
    public static string Alpha => FixtureFile.Path("blender-alpha.fbx");

    /// <summary>
    /// "Placed": a red picture read through a mapping node that scales the coordinates by (2, 3), turns them a quarter
    /// turn and moves them by (0.25, 0.5).
    /// </summary>
    public static string Mapping => FixtureFile.Path("blender-mapping.fbx");

    /// <summary>Blender's plane of side 1 with a second set of texture coordinates, "Shrunk": the first set halved towards (0, 0).</summary>
    public static string TwoUvSets => FixtureFile.Path("blender-two-uv-sets.fbx");

    /// <summary>Three planes with a red picture each, its extension "Repeat", "Extend" (edge stretched) and "Clip".</summary>
    public static string Wrap => FixtureFile.Path("blender-wrap.fbx");
}
