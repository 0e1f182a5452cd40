using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Normal maps in the frame of the mesh's tangents, and maps on the second coordinate set, drawn as a plain mesh, a
/// skinned one and a morphed one. The quad faces the camera with u growing to the right and v downwards; the light
/// comes from above at 45°, so a normal tilted up the picture is lit more than a flat one, and one tilted down less.
/// </summary>
public sealed class SurfaceMapRenderingTests
{
    /// <summary>A normal map whose every texel leans its normal up the picture (green above the middle).</summary>
    private static readonly Texture2D TiltedUp = TestTextures.Of(1, 1, (_, _) => new Color(0.5f, 0.85f, 0.85f));

    private static readonly Texture2D Flat = TestTextures.Of(1, 1, (_, _) => new Color(0.5f, 0.5f, 1f));

    public enum Drawn
    {
        Plain,
        Skinned,
        Morphed,
    }

    [DisplayTheory]
    [InlineData(Drawn.Plain)]
    [InlineData(Drawn.Skinned)]
    [InlineData(Drawn.Morphed)]
    public void ANormalMapLeansTheShadingUpThePicture(Drawn drawn)
    {
        var (up, flat) = (Brightness(TiltedUp, drawn), Brightness(Flat, drawn));

        Assert.True(up > flat + 15, $"{drawn}: tilted up {up}, flat {flat}");
    }

    /// <summary>A bone that turns the quad upside down turns its picture's up with it: the tilt then points down, away from the light.</summary>
    [DisplayFact]
    public void ASkinTurnsTheTangentsWithTheBone()
    {
        var upsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        var (turnedUp, turnedFlat) = (Brightness(TiltedUp, Drawn.Skinned, upsideDown), Brightness(Flat, Drawn.Skinned, upsideDown));

        Assert.True(turnedUp < turnedFlat - 15, $"turned upside down: tilted {turnedUp}, flat {turnedFlat}");
    }

    /// <summary>Mirrored left to right, the picture's up is still up: the tilt must not turn over with the mirrored tangent.</summary>
    [DisplayFact]
    public void AMirroredPlacementKeepsTheNormalMapsUp()
    {
        var (mirrored, plain) = (Brightness(TiltedUp, Drawn.Plain, mirror: true), Brightness(TiltedUp, Drawn.Plain));

        Assert.InRange(mirrored, plain - 3, plain + 3);
    }

    /// <summary>The second coordinate set is the first flipped left to right: a map on it shows the texture's right texel on the left.</summary>
    [DisplayTheory]
    [InlineData(Drawn.Plain)]
    [InlineData(Drawn.Skinned)]
    [InlineData(Drawn.Morphed)]
    public void AMapOnTheSecondCoordinateSetReadsThatSet(Drawn drawn)
    {
        var picture = TestTextures.Of(2, 1, (x, _) => x == 0 ? Colors.Red : Colors.Green);
        picture.Smooth = false;
        var material = TestScene.Lit(Color.White);
        material.MainTexture = picture;
        material.SetTextureMapping(Material.MainMap, new TextureMapping(1, Matrix3x2.Identity));
        var quad = Quad();
        quad.UV2 = [.. quad.UV!.Select(uv => new Vector2(1 - uv.X, uv.Y))];
        var scene = new TestScene(withLight: false);
        Place(scene, quad, material, drawn, Quaternion.Identity, mirror: false);

        var shot = scene.Render();

        var (left, right) = (shot.At((shot.Width / 2) - 60, shot.Height / 2), shot.At((shot.Width / 2) + 60, shot.Height / 2));
        Assert.True(Colors.Near(left, Colors.Green) && Colors.Near(right, Colors.Red), $"{drawn}: left {Colors.Show(left)}, right {Colors.Show(right)}");
    }

    public static TheoryData<string, bool, bool, bool, bool> Combinations => new()
    {
        { "every map", false, false, false, false },
        { "every map, transformed", false, true, false, false },
        { "every map on the second set, transformed, tinted and cut out", true, true, true, true },
        { "every map on the second set, tinted", true, false, true, false },
    };

    /// <summary>
    /// Maps whose texels change nothing (white base colour, metal-roughness and occlusion, a flat normal, a black
    /// emission under a white factor), a white tint and a cut-off no pixel falls under: the same picture as the plain
    /// material, whatever the combination the shader is compiled for.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Combinations))]
    public void MapsThatChangeNothingDrawAsThePlainMaterial(string combination, bool secondSet, bool transformed, bool tinted, bool cutOut)
    {
        var white = TestTextures.Of(1, 1, (_, _) => Color.White);
        var mapped = TestScene.Lit(new Color(0.5f, 0.4f, 0.3f), glossiness: 0.6f);
        mapped.SetFloat("_Metallic", 0.5f);
        mapped.MainTexture = white;
        mapped.SetTexture("_MetallicGlossMap", white);
        mapped.SetTexture("_BumpMap", Flat);
        mapped.SetTexture("_OcclusionMap", white);
        mapped.SetTexture("_EmissionMap", TestTextures.Of(1, 1, (_, _) => Color.Black));
        mapped.SetColor("_EmissionColor", Color.White);
        foreach (var map in Material.Maps.Append(Material.MainMap))
        {
            mapped.SetTextureMapping(map, new TextureMapping(secondSet ? 1 : 0, transformed ? Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(0.3f, 0.1f) : Matrix3x2.Identity));
        }

        if (cutOut)
        {
            mapped.EnableKeyword("_ALPHATEST_ON");
        }

        var plain = TestScene.Lit(new Color(0.5f, 0.4f, 0.3f), glossiness: 0.6f);
        plain.SetFloat("_Metallic", 0.5f);

        var (withMaps, log) = Centre(mapped, quad =>
        {
            quad.UV2 = secondSet ? quad.UV : null;
            quad.Colors = tinted ? [.. quad.Vertices.Select(_ => Vector4.One)] : null;
        });
        var (without, _) = Centre(plain, _ => { });

        var difference = Math.Max(Math.Abs(withMaps.R - without.R), Math.Max(Math.Abs(withMaps.G - without.G), Math.Abs(withMaps.B - without.B)));
        Assert.True(difference <= 2, $"{combination}: {Colors.Show(withMaps)}, plain {Colors.Show(without)}; {string.Join(" | ", log)}");
    }

    private static (Raylib_cs.Color Centre, IReadOnlyList<string> Log) Centre(Material material, Action<Mesh> shape)
    {
        var scene = new TestScene();
        var quad = Quad();
        shape(quad);
        Place(scene, quad, material, Drawn.Plain, Quaternion.Identity, mirror: false);
        var shot = scene.Render();
        return (shot.AtFraction(0.5f, 0.5f), scene.Log.RecentLines());
    }

    /// <summary>The mean green of the quad's middle.</summary>
    private static double Brightness(Texture2D normalMap, Drawn drawn, Quaternion? turn = null, bool mirror = false)
    {
        var material = TestScene.Lit(new Color(0.3f, 0.3f, 0.3f));
        material.SetTexture("_BumpMap", normalMap);
        var scene = new TestScene();
        scene.Light!.Transform.Rotation = Rotations.LookRotation(new Vector3(0, -1, 1));
        Place(scene, Quad(), material, drawn, turn ?? Quaternion.Identity, mirror);
        var shot = scene.Render();
        var (cx, cy) = (shot.Width / 2, shot.Height / 2);
        return Enumerable.Range(-20, 41).SelectMany(dy => Enumerable.Range(-20, 41).Select(dx => (double)shot.At(cx + dx, cy + dy).G)).Average();
    }

    /// <summary>A 4 × 4 quad with tangents along +x whose sign makes cross(normal, tangent) × w point up (+y).</summary>
    private static Mesh Quad()
    {
        var quad = Shapes.Quad(4, 4);
        quad.Tangents = [.. quad.Vertices.Select(_ => new Vector4(1, 0, 0, -1))];
        return quad;
    }

    /// <summary>
    /// Puts the quad at the origin: as it is, skinned to one bone at the origin turned by <paramref name="turn"/>, or
    /// with a blend shape at weight 1 that moves nothing (so the morphed road draws it as it is).
    /// </summary>
    private static void Place(TestScene scene, Mesh quad, Material material, Drawn drawn, Quaternion turn, bool mirror)
    {
        var owner = scene.World.CreateObject("Quad");
        owner.Transform.LocalScale = mirror ? new Vector3(-1, 1, 1) : Vector3.One;
        MeshRenderer renderer;
        switch (drawn)
        {
            case Drawn.Skinned:
                quad.BoneIndices = [.. quad.Vertices.Select(_ => Vector4.Zero)];
                quad.BoneWeights = [.. quad.Vertices.Select(_ => new Vector4(1, 0, 0, 0))];
                quad.BindPoses = [Matrix4x4.Identity];
                var bone = scene.World.CreateObject("Bone");
                bone.Transform.Rotation = turn;
                var skin = owner.AddComponent<SkinnedMeshRenderer>();
                skin.Bones = [bone.Transform];
                renderer = skin;
                break;
            case Drawn.Morphed:
                quad.BlendShapes = [new BlendShape("still", new Vector3[quad.Vertices.Length], null)];
                renderer = owner.AddComponent<MeshRenderer>();
                renderer.SetBlendShapeWeight(0, 1);
                break;
            default:
                renderer = owner.AddComponent<MeshRenderer>();
                break;
        }

        quad.MarkChanged();
        renderer.Mesh = quad;
        renderer.Material = material;
    }
}
