/*
 * Checks what the loader does to an imported object tree before it is on show: scaling, centring,
 * material clean-up, colliders, animation and refusal. Tests get a real main scene from NewScene,
 * which already holds the placed start model, and most then pass a tree made by Model to
 * OnPostprocessModel. PreLoadSetup is called before it where the test needs the earlier model gone
 * and the spawn point reset. Removal is looked at only after another world step.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Core;

public sealed class ModelPreparationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-prep-").FullName;
    /// <summary>
    /// Filled by NewScene, one entry a call, and emptied of its resources by Dispose, so a test
    /// never has to release a scene itself.
    /// </summary>
    private readonly List<ViewerServices> services = [];

    /// <summary>
    /// The services go first because their data folder lies inside the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        services.ForEach(s => s.Dispose());
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Builds the scene, sets the spawn point's scale and then runs one step of a sixtieth of a
    /// second. The scale has to be set before that step, because the start model is already placed
    /// when this returns. The "Accepted" setting is stored before Build, so the scene finds it
    /// there from its first moment.
    /// </summary>
    private MainScene NewScene(float spawnScale = 1f)
    {
        var log = new Log { WriteToConsole = false };
        var world = new World(log);
        var dataFolder = Path.Combine(folder, "data");
        services.Add(ViewerApp.ComposeServices(world, dataFolder));
        var store = new KeyValueStore(Path.Combine(folder, "settings.json"), log);
        store.SetInt("Accepted", 1);
        var scene = MainScene.Build(world, new ViewerConfig(), store, dataFolder, services[^1]);
        scene.SpawnPoint.Transform.LocalScale = new Vector3(spawnScale);
        world.Step(1f / 60f);
        return scene;
    }

    /// <summary>
    /// Three corners are enough for a box's bounds, since the first two are opposite ends of it. A
    /// size of (10, 1, 1) gives corners at -5 and 5 on X and at -0.5 and 0.5 on Y and Z.
    /// </summary>
    private static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var mesh = new Mesh
        {
            Vertices = [new(-h.X, -h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 1, 2],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// The renderer sits on a child moved by the offset, so the middle of what is drawn differs
    /// from the root's own origin. A test that wants to see what the loader did to a material
    /// passes its own and keeps the reference.
    /// </summary>
    private static GameObject Model(World world, Vector3 size, Vector3 offset, Material? material = null)
    {
        var root = world.CreateObject("Root");
        var part = world.CreateObject("Part", root.Transform);
        part.Transform.LocalPosition = offset;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Box(size);
        renderer.Material = material ?? new Material();
        return root;
    }

    /// <summary>
    /// Starts from the first renderer's bounds, so no empty box at the origin gets mixed in.
    /// Aggregate throws on an empty sequence, so the root needs at least one renderer below it.
    /// </summary>
    private static Bounds RenderedBounds(GameObject root) =>
        root.GetComponentsInChildren<Renderer>().Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));

    /// <summary>
    /// The longest side, 10, has to become 2.5, which is a factor of 0.25 and leaves the two sides
    /// of 1 at 0.25. Starting the spawn point at scale 1 or 3 must give the same result.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void LargestSideBecomesTwoAndAHalfUnitsCentredOnTheSpawnPoint(float spawnScale)
    {
        var scene = NewScene(spawnScale);
        scene.Loader.PreLoadSetup();
        var root = Model(scene.World, new Vector3(10, 1, 1), new Vector3(7, -3, 2));
        Assert.True(scene.Loader.OnPostprocessModel(root));

        var b = RenderedBounds(root);
        // Sorted because the spawn point ends up turned by a quarter, which swaps the X and Z
        // sides in world space.
        var sides = new[] { b.Size.X, b.Size.Y, b.Size.Z }.OrderBy(s => s).ToArray();
        Assert.Equal(0.25f, sides[0], 3);
        Assert.Equal(0.25f, sides[1], 3);
        Assert.Equal(2.5f, sides[2], 3);
        // The part was offset by (7, -3, 2), so this holds only if centring goes by the rendered
        // bounds and not by the root's position.
        Assert.True(Vector3.Distance(scene.SpawnPoint.Transform.Position, b.Center) < 1e-3f);
        Assert.Equal("LoadedModelScaler", scene.Loader.LoadedObject!.Name);
        // The chain is spawn point, then scaler, then model root. Turning or scaling the spawn
        // point therefore carries the whole model along.
        Assert.Same(scene.SpawnPoint.Transform, scene.Loader.LoadedObject.Transform.Parent);
        Assert.Same(scene.Loader.LoadedObject.Transform, root.Transform.Parent);
    }

    /// <summary>
    /// Minus ninety reads back as 270 because the angles come out between 0 and 360. The unit cube
    /// needs a factor of 2.5 / 1, and the spawn point's own local scale is what carries it.
    /// </summary>
    [Fact]
    public void SpawnPointEndsTurnedToMinusNinetyAboutUp()
    {
        var scene = NewScene();
        scene.Loader.PreLoadSetup();
        scene.Loader.OnPostprocessModel(Model(scene.World, Vector3.One, Vector3.Zero));
        var e = scene.SpawnPoint.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(270f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.Equal(new Vector3(2.5f), scene.SpawnPoint.Transform.LocalScale);
    }

    /// <summary>
    /// Only mode 3 is turned opaque, and only from an alpha of 0.98 upwards: 0.98 gives mode 0,
    /// while 0.979 stays at 3. Modes 1 and 2 keep their mode even at full alpha.
    /// </summary>
    [Theory]
    [InlineData(3, 1.0f, 0)]
    [InlineData(3, 0.98f, 0)]
    [InlineData(3, 0.979f, 3)]
    [InlineData(0, 1.0f, 0)]
    [InlineData(1, 1.0f, 1)]
    [InlineData(2, 1.0f, 2)]
    public void NearlyOpaqueTransparentMaterialsTurnOpaque(int mode, float alpha, int expectedMode)
    {
        var scene = NewScene();
        var material = new Material { Color = new Color(1, 1, 1, alpha) };
        StandardShaderUtils.ChangeRenderMode(material, (StandardShaderUtils.BlendMode)mode);
        scene.Loader.OnPostprocessModel(Model(scene.World, Vector3.One, Vector3.Zero, material));
        Assert.Equal(expectedMode, material.GetFloat("_Mode"));
        // The blend keyword belongs to mode 2 alone, so it must survive there and be absent after
        // a switch from 3 to 0.
        Assert.Equal(mode == 2, material.IsKeywordEnabled("_ALPHABLEND_ON"));
    }

    /// <summary>
    /// The loader adds its own collider without looking for one, then sizes the first that it finds
    /// on the root. With one already there, that older one gets the model's unscaled size of (2, 4,
    /// 2), and the new one keeps (1, 1, 1).
    /// </summary>
    [Fact]
    public void ARootWithABoxColliderGetsASecondAndTheFirstIsSized()
    {
        var scene = NewScene();
        var root = Model(scene.World, new Vector3(2, 4, 2), Vector3.Zero);
        var first = root.AddComponent<BoxCollider>();
        scene.Loader.OnPostprocessModel(root);
        var colliders = root.GetComponents<BoxCollider>().ToArray();
        Assert.Equal(2, colliders.Length);
        Assert.Same(first, colliders[0]);
        Assert.Equal(new Vector3(2, 4, 2), first.Size);
        Assert.Equal(Vector3.One, colliders[1].Size);
    }

    /// <summary>
    /// NewScene has already placed one start model, so two more loads would leave three if the
    /// earlier ones were not removed. The step before counting lets those removals take effect.
    /// </summary>
    [Fact]
    public void ShowingTheStartModelTwiceLeavesOneModel()
    {
        var scene = NewScene();
        scene.Loader.LoadStartModel();
        scene.Loader.LoadStartModel();
        scene.World.Step(1f / 60f);
        Assert.Single(scene.World.AllSceneObjects(), g => g.Name == "LoadedModelScaler");
        Assert.Single(scene.World.AllSceneObjects(), g => g.Name == "StartModel");
    }

    [Fact]
    public void PlacedStartModelSwitchesInteractionOn()
    {
        var scene = NewScene();
        var loader = scene.Loader;
        Assert.NotNull(loader.LoadedObject);
        Assert.True(scene.ObjectState.centered);
        Assert.True(loader.interactionLayout!.ActiveSelf);
        Assert.False(loader.loadButton!.GameObject.ActiveSelf);
        Assert.True(loader.loadingButtons!.ActiveSelf);
        Assert.False(loader.loadingScreen!.ActiveSelf);
        Assert.True(scene.Hub.interfaceObjects[Panels.Object].ActiveSelf);
        Assert.Null(loader.animatedModel);

        var knot = loader.LoadedObject!.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Knot");
        Assert.Equal(0f, knot.Material.GetFloat("_Mode"));
    }

    /// <summary>
    /// A player on the child must not count, so the first model leaves animatedModel null.
    /// PreLoadSetup then clears that model away before the second one, with the player on its root,
    /// is placed.
    /// </summary>
    [Fact]
    public void OnlyAnAnimationPlayerOnTheRootMakesTheModelAnimated()
    {
        var scene = NewScene();
        var root = Model(scene.World, Vector3.One, Vector3.Zero);
        root.Transform.GetChild(0).GameObject.AddComponent<AnimationPlayer>();
        scene.Loader.OnPostprocessModel(root);
        Assert.Null(scene.Loader.animatedModel);

        var animated = Model(scene.World, Vector3.One, Vector3.Zero);
        animated.AddComponent<AnimationPlayer>();
        scene.Loader.PreLoadSetup();
        scene.Loader.OnPostprocessModel(animated);
        Assert.Same(animated, scene.Loader.animatedModel);
        Assert.True(scene.Hub.isAnimation);
    }

    /// <summary>
    /// Placing the model has set the spawn point's scale to 2.5 and turned it, so a scale of one
    /// and an identity rotation can only come from the reset.
    /// </summary>
    [Fact]
    public void PreLoadSetupRemovesTheModelWithItsAnimatedRootAndResetsTheSpawnPoint()
    {
        var scene = NewScene();
        var animated = Model(scene.World, Vector3.One, Vector3.Zero);
        animated.AddComponent<AnimationPlayer>();
        scene.Loader.OnPostprocessModel(animated);
        scene.Loader.PreLoadSetup();
        scene.World.Step(1f / 60f);
        Assert.Null(scene.Loader.LoadedObject);
        Assert.Null(scene.Loader.animatedModel);
        Assert.True(animated.IsDestroyed);
        Assert.Equal(Vector3.One, scene.SpawnPoint.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, scene.SpawnPoint.Transform.Rotation);
    }

    /// <summary>
    /// Without a renderer there is no largest side to divide 2.5 by. The refusal has to destroy the
    /// root, leave the scale finite and bring the load button back, so that the user can try
    /// another file.
    /// </summary>
    [Fact]
    public void AModelWithNothingToShowIsRefusedInsteadOfScaledToInfinity()
    {
        var scene = NewScene();
        scene.Loader.PreLoadSetup();
        var empty = scene.World.CreateObject("Empty");
        Assert.False(scene.Loader.OnPostprocessModel(empty));
        scene.World.Step(1f / 60f);
        Assert.Null(scene.Loader.LoadedObject);
        Assert.True(empty.IsDestroyed);
        Assert.True(float.IsFinite(scene.SpawnPoint.Transform.LocalScale.X));
        Assert.True(scene.Loader.loadButton!.GameObject.ActiveSelf);
        Assert.False(scene.ObjectState.centered);
    }
}
