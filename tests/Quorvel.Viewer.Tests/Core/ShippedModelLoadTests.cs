/*
 * Sends model files of several formats through LoadingScene with the real importer and inspects
 * the tree that ends up placed. The table-driven test compares counts, the log line and the final
 * size, and the others look at one file's special trait: side files, bones or a moving clip.
 * Scene.Load is followed directly by the checks, so it has to return only when the load has ended,
 * well or badly.
 */
using Quorvel.Engine.Animation;
using Quorvel.Engine.Rendering;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>The shared model files through the whole road: the real scene, the real importer, the placement.</summary>
public sealed class ShippedModelLoadTests : IDisposable
{
    private readonly LoadingScene scene = new(realLoader: true);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Each row is what the file itself holds, so a changed count points at the importer. In the
    /// animated cubes, 62 meshes of 12 triangles make the 744.
    /// </summary>
    public static TheoryData<string, int, int, int, int, long> Models => new()
    {
        // file, meshes, materials, textures, animation clips, triangles
        { "gltf/BoxTextured/BoxTextured.gltf", 1, 1, 1, 0, 12 },
        { "glb/Duck.glb", 1, 1, 1, 0, 4212 },
        { "glb/colored_cube_animated.glb", 62, 62, 0, 1, 744 },
        { "fbx/huesitos.fbx", 1, 1, 0, 1, 120 },
        { "fbx/maya_cube_7500_ascii.fbx", 1, 1, 0, 0, 12 },
        { "fbx/boxWithCompressedCTypeArray.FBX", 1, 1, 0, 0, 12 },
        { "stl/unit_sphere.STL", 1, 1, 0, 0, 1280 },
        { "stl/sphereWithHole.stl", 1, 1, 0, 0, 285 },
        { "zip/boxtextured_gltf_bin_png.zip", 1, 1, 1, 0, 12 },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryShippedModelIsPlacedWithWhatItHolds(string file, int meshes, int materials, int textures, int clips, long triangles)
    {
        var path = TestData.Model(file);
        scene.Load(path);

        // The dialog's text is passed as the message, so a failed import reports its reason in the
        // test output.
        Assert.False(scene.Dialog.isShown, scene.DialogText);
        var root = scene.PlacedRoot;
        Assert.NotNull(root);
        var renderers = root.GetComponentsInChildren<MeshRenderer>().ToArray();
        Assert.Equal(meshes, renderers.Length);
        Assert.Equal(materials, renderers.Select(r => r.Material).Distinct().Count());
        // OfType drops the nulls of untextured materials, so those models count 0, and a texture
        // shared by several materials counts once.
        Assert.Equal(textures, renderers.Select(r => r.Material.MainTexture).OfType<Texture2D>().Distinct().Count());
        // Looks at the root only; a model without a player there counts as having no clips.
        Assert.Equal(clips, root.GetComponent<AnimationPlayer>()?.Clips.Count ?? 0);
        Assert.Equal(triangles, renderers.Sum(r => (long)r.Mesh!.TriangleCount));
        Assert.True(scene.Logged($"Model placed: {Path.GetFileName(file)} ({meshes} meshes, {triangles} triangles, {clips} animations)"));

        var placed = renderers.Select(r => r.Bounds).Aggregate((x, y) => x.Encapsulate(y));
        // The largest side is taken over all three axes, because a model may be longest along any
        // of them and placing turns it.
        Assert.Equal(InvokeFileBrowser.ModelSize, MathF.Max(placed.Size.X, MathF.Max(placed.Size.Y, placed.Size.Z)), 3);
    }

    /// <summary>
    /// A .gltf names its buffer and image by relative path. With only the .gltf in the data folder,
    /// a texture that is present must have been read from beside the chosen file.
    /// </summary>
    [Fact]
    public void OnlyTheChosenGltfIsCopiedAndItsBufferAndTextureAreFoundBesideTheOriginal()
    {
        scene.Load(TestData.Model("gltf/BoxTextured/BoxTextured.gltf"));

        Assert.Equal(["BoxTextured.gltf"], Directory.GetFiles(scene.DataFolder).Select(Path.GetFileName));
        Assert.NotNull(scene.PlacedRoot!.GetComponentInChildren<MeshRenderer>()!.Material.MainTexture);
    }

    /// <summary>
    /// The take's name has to come through unchanged, bar included, and the player has to sit on
    /// the root for the loader to treat the model as animated.
    /// </summary>
    [Fact]
    public void TheSkinnedFbxKeepsItsBonesAndItsNamedTake()
    {
        scene.Load(TestData.Model("fbx/huesitos.fbx"));

        var root = scene.PlacedRoot!;
        var skinned = root.GetComponentInChildren<SkinnedMeshRenderer>();
        Assert.NotNull(skinned);
        Assert.NotEmpty(skinned.Bones);
        Assert.Equal("Armature|Action", Assert.Single(root.GetComponent<AnimationPlayer>()!.Clips).Name);
        Assert.Same(root, scene.Loader.animatedModel);
    }

    /// <summary>
    /// The clip has no name in the file, so it is played under the name the importer gives it,
    /// "Animation 1".
    /// </summary>
    [Fact]
    public void TheAnimatedCubesMoveWhenTheirUnnamedClipPlays()
    {
        scene.Load(TestData.Model("glb/colored_cube_animated.glb"));

        var player = scene.PlacedRoot!.GetComponent<AnimationPlayer>()!;
        Assert.Equal("Animation 1", Assert.Single(player.Clips).Name);
        // ToArray reads the matrices now. A lazy query would read them only at the comparison,
        // when both sides would show the moved cubes.
        var before = scene.PlacedRoot.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.LocalToWorldMatrix).ToArray();
        Assert.True(player.Play("Animation 1"));
        scene.Step(30);
        var after = scene.PlacedRoot.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.LocalToWorldMatrix).ToArray();
        // The arrays are compared element by element, so one cube that moved is enough to pass.
        Assert.NotEqual(before, after);
    }
}
