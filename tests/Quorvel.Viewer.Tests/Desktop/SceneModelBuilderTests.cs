/*
 * Builds small imported models by hand, turns them into scene objects and checks names, placement,
 * renderers, materials, skins and animation clips. Most tests go through Build, which prepares the
 * model and then has SceneModelBuilder create its objects in the test's world; the material and
 * texture tests call EngineAssets directly. Nodes, meshes, materials, textures and joints refer to
 * one another by index into the model's lists, so the order of the Add calls decides what each
 * number means. Types with the same name in the import library and the engine are kept apart by
 * the aliases below.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Import.Model;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using EngineFilter = Quorvel.Engine.Rendering.TexelFilter;
using EngineMip = Quorvel.Engine.Rendering.MipFilter;
using EngineSampler = Quorvel.Engine.Rendering.TextureSampler;
using EngineWrap = Quorvel.Engine.Rendering.TextureWrap;
using ImportedFilter = Quorvel.Import.Model.TexelFilter;
using ImportedMapping = Quorvel.Import.Model.TextureMapping;
using ImportedMip = Quorvel.Import.Model.MipFilter;
using ImportedSampler = Quorvel.Import.Model.TextureSampler;
using ImportedWrap = Quorvel.Import.Model.TextureWrap;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class SceneModelBuilderTests
{
    private readonly World world = new(new Log { WriteToConsole = false });

    /// <summary>
    /// Makes a one-triangle mesh. The default material index of -1 means no material. When skinned,
    /// the first corner is shared half and half by joints 0 and 1, the second follows joint 1 and
    /// the third joint 0. These are positions in the skin's joint list, not node indices.
    /// </summary>
    private static ImportedMesh Triangle(string name, int material = -1, bool skinned = false) => new()
    {
        Name = name,
        Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Indices = [0, 1, 2],
        MaterialIndex = material,
        JointIndices = skinned ? [new(0, 1, 0, 0), new(1, 0, 0, 0), new(0, 0, 0, 0)] : null,
        JointWeights = skinned ? [new(0.5f, 0.5f, 0, 0), Vector4.UnitX, Vector4.UnitX] : null,
    };

    /// <summary>
    /// The parent is an index into the model's node list, with -1 for the root. The mesh numbers
    /// index the model's mesh list, and a node may have none.
    /// </summary>
    private static ImportedNode Node(string name, int parent, params int[] meshes)
    {
        var node = new ImportedNode { Name = name, ParentIndex = parent };
        node.MeshIndices.AddRange(meshes);
        return node;
    }

    /// <summary>
    /// Preparing takes the loader options and building takes the world, so options such as mipmap
    /// generation have their effect through the prepared model. Null options mean the defaults.
    /// </summary>
    private GameObject Build(ImportedModel model, ModelLoaderOptions? options = null) =>
        SceneModelBuilder.Build(world, PreparedModel.From(model, options ?? ModelLoaderOptions.Default));

    [Fact]
    public void NodesBecomeNamedObjectsWithTheirPlacementUnderTheRoot()
    {
        var model = new ImportedModel { Name = "robot" };
        // The root node has no name of its own, and its object is expected to carry the model's
        // name, "robot".
        model.Nodes.Add(Node("", -1));
        model.Nodes.Add(new ImportedNode { Name = "arm", ParentIndex = 0, Translation = new(1, 2, 3), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), Scale = new(2, 2, 2) });
        model.Nodes.Add(Node("hand", 1));
        // An unnamed node below the root is named after its index in the list. This one is index
        // 3, hence "Node 3", and it is the root's second child after "arm".
        model.Nodes.Add(Node("", 0));

        var root = Build(model);

        Assert.Equal("robot", root.Name);
        var arm = root.Transform.Find("arm")!;
        Assert.Equal(new Vector3(1, 2, 3), arm.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), arm.LocalScale);
        // A unit quaternion's W is the cosine of half the angle, so twice its arc cosine gives
        // back the 0.5 radians set above, compared to four decimals.
        Assert.Equal(0.5f, 2 * MathF.Acos(arm.LocalRotation.W), 4);
        Assert.Equal("hand", Assert.Single(arm.Children).GameObject.Name);
        Assert.Equal("Node 3", root.Transform.GetChild(1).GameObject.Name);
        // The model has no animations, so no player is added.
        Assert.Null(root.GetComponent<AnimationPlayer>());
    }

    [Fact]
    public void ANodesSingleMeshIsDrawnByTheNodeAndSeveralByAChildEach()
    {
        var model = new ImportedModel { Name = "parts" };
        model.Meshes.AddRange([Triangle("a"), Triangle("b"), Triangle("c")]);
        // A single mesh goes on the node's own object, while the two meshes of "pair" below need a
        // child object each. That makes three renderers in all.
        model.Nodes.Add(Node("root", -1, 0));
        model.Nodes.Add(Node("pair", 0, 1, 2));

        var root = Build(model);

        Assert.Equal("a", root.GetComponent<MeshRenderer>()!.Mesh!.Name);
        var pair = root.Transform.Find("pair")!.GameObject;
        Assert.Null(pair.GetComponent<MeshRenderer>());
        Assert.Equal(["b", "c"], pair.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Name));
        Assert.Equal(3, root.GetComponentsInChildren<MeshRenderer>().Count());
    }

    [Theory]
    [InlineData(AlphaMode.Opaque, StandardShaderUtils.BlendMode.Opaque, "Opaque", 2000)]
    [InlineData(AlphaMode.Mask, StandardShaderUtils.BlendMode.Cutout, "Cutout", 2450)]
    [InlineData(AlphaMode.Blend, StandardShaderUtils.BlendMode.Transparent, "Transparent", 3000)]
    public void MaterialsTakeTheRenderModeOfTheirAlphaUse(AlphaMode alpha, StandardShaderUtils.BlendMode mode, string renderType, int queue)
    {
        var material = EngineAssets.ToMaterial(new ImportedMaterial { Name = "m", AlphaMode = alpha, AlphaCutoff = 0.3f, BaseColor = new(0.2f, 0.4f, 0.6f, 0.8f), DoubleSided = true }, []);

        // The render mode is stored as a float property holding the enum's number, so the enum is
        // cast for the comparison.
        Assert.Equal((float)mode, material.GetFloat("_Mode"));
        Assert.Equal(renderType, material.GetTag("RenderType"));
        Assert.Equal(queue, material.EffectiveRenderQueue);
        // The cutoff and the alpha of 0.8 are carried over in all three modes, opaque included,
        // and not only where the mode makes use of them.
        Assert.Equal(0.3f, material.GetFloat("_Cutoff"));
        Assert.Equal(0.8f, material.Color.A);
        Assert.True(material.DoubleSided);
    }

    /// <summary>Between them the two maps' samplers name every wrap, filter and mipmap choice; the others keep the default.</summary>
    [Fact]
    public void MaterialsKeepEachMapsSamplerAndWhetherTheyAreUnlit()
    {
        // No mapping is set for the normal map, so its sampler must come out as the default below.
        // The two maps that are set differ in every field, so a swapped axis or filter would show.
        var source = new ImportedMaterial { Unlit = true };
        source.SetMapping(TextureSlot.BaseColor, ImportedMapping.Plain with
        {
            Sampler = new ImportedSampler(ImportedWrap.Mirror, ImportedWrap.Clamp, ImportedFilter.Nearest, ImportedFilter.Linear, ImportedMip.None),
        });
        source.SetMapping(TextureSlot.Emissive, ImportedMapping.Plain with
        {
            Sampler = new ImportedSampler(ImportedWrap.Clamp, ImportedWrap.Repeat, ImportedFilter.Linear, ImportedFilter.Nearest, ImportedMip.Nearest),
        });

        var material = EngineAssets.ToMaterial(source, []);

        Assert.True(material.Unlit);
        Assert.Equal(new EngineSampler(EngineWrap.Mirror, EngineWrap.Clamp, EngineFilter.Nearest, EngineFilter.Linear, EngineMip.None), material.GetTextureMapping(Material.MainMap).Sampler);
        Assert.Equal(new EngineSampler(EngineWrap.Clamp, EngineWrap.Repeat, EngineFilter.Linear, EngineFilter.Nearest, EngineMip.Nearest), material.GetTextureMapping("_EmissionMap").Sampler);
        Assert.Equal(default, material.GetTextureMapping("_BumpMap").Sampler);
        // Clone has to carry the flag too, or a copied material would turn lit.
        Assert.True(material.Clone().Unlit);
    }

    [Fact]
    public void MeshesShareTheirFilesMaterialsAndTexturesAndFallBackToADefault()
    {
        var model = new ImportedModel { Name = "shared" };
        model.Textures.Add(new ImportedTexture { Name = "t", Width = 1, Height = 1, Rgba = [1, 2, 3, 4] });
        model.Materials.Add(new ImportedMaterial { Name = "textured", BaseColorTexture = 0 });
        // Index 5 lies beyond the single texture in the list. The material must still be built,
        // just without a main texture.
        model.Materials.Add(new ImportedMaterial { Name = "missing texture", BaseColorTexture = 5 });
        model.Meshes.AddRange([Triangle("a", 0), Triangle("b", 0), Triangle("c", 1), Triangle("d")]);
        model.Nodes.Add(Node("root", -1, 0, 1, 2, 3));

        // The root has four meshes, so each is drawn by a child of its own, in mesh order. That
        // lets renderers[i] stand for mesh i in the checks below.
        var renderers = Build(model, new ModelLoaderOptions { GenerateMipmaps = false }).GetComponentsInChildren<MeshRenderer>().ToArray();

        // Meshes "a" and "b" both use material 0 and must share one instance, not two equal ones.
        Assert.Same(renderers[0].Material, renderers[1].Material);
        var texture = renderers[0].Material.MainTexture!;
        Assert.Equal([1, 2, 3, 4], texture.Pixels);
        Assert.False(texture.GenerateMipmaps);
        Assert.Null(renderers[2].Material.MainTexture);
        // Mesh "d" was made with material index -1.
        Assert.Equal("Default", renderers[3].Material.Name);
    }

    [Fact]
    public void MeshesShownFromBothSidesGetADoubleSidedCopyAndTheOthersKeepTheirCulledMaterial()
    {
        var model = new ImportedModel { Name = "sheets" };
        model.Materials.Add(new ImportedMaterial { Name = "paint", BaseColor = new(1, 0, 0, 1) });
        model.Meshes.AddRange([Triangle("box", 0), Triangle("sheet", 0), Triangle("other sheet", 0), Triangle("plain sheet")]);
        // All but "box" are shown from both sides. "box" shares its material with two sheets, so
        // making that material itself double-sided would change the box as well.
        foreach (var sheet in model.Meshes.Skip(1))
        {
            sheet.ShowsBothSides = true;
        }

        model.Nodes.Add(Node("root", -1, 0, 1, 2, 3));

        var renderers = Build(model).GetComponentsInChildren<MeshRenderer>().ToArray();

        Assert.False(renderers[0].Material.DoubleSided);
        Assert.True(renderers[1].Material.DoubleSided);
        // One double-sided copy serves both sheets of the same material, instead of one copy per
        // mesh.
        Assert.Same(renderers[1].Material, renderers[2].Material);
        Assert.Equal(renderers[0].Material.Color, renderers[1].Material.Color);
        // A mesh without a material gets a double-sided form of the default material under the
        // same name.
        Assert.Equal(("Default", true), (renderers[3].Material.Name, renderers[3].Material.DoubleSided));
    }

    [Fact]
    public void ATextureWhoseDataDoesNotMatchItsSizeIsLeftOut()
    {
        // Two by two pixels at four bytes each need 16 bytes, and only 4 are given, so the result
        // is null.
        Assert.Null(EngineAssets.ToTexture(new ImportedTexture { Width = 2, Height = 2, Rgba = [1, 2, 3, 4] }, true));
        // Here the empty data does match the size, 0 * 0 * 4 = 0 bytes, so an empty picture must
        // be turned away for its size alone.
        Assert.Null(EngineAssets.ToTexture(new ImportedTexture { Width = 0, Height = 0, Rgba = [] }, true));
    }

    [Fact]
    public void ASkinnedNodeGetsASkinnedRendererBoundToTheJointObjects()
    {
        var model = new ImportedModel { Name = "rig" };
        model.Meshes.Add(Triangle("body", skinned: true));
        model.Nodes.Add(Node("root", -1));
        model.Nodes.Add(Node("hip", 0));
        model.Nodes.Add(Node("knee", 1));
        // Only a node with a skin index is drawn skinned. It uses mesh 0, the same one as "statue"
        // below, which has no skin.
        model.Nodes.Add(new ImportedNode { Name = "skin", ParentIndex = 0, SkinIndex = 0, MeshIndices = { 0 } });
        model.Nodes.Add(Node("statue", 0, 0));
        var skin = new ImportedSkin { InverseBindMatrices = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)] };
        // Joint 0 is node 1, "hip", and joint 1 is node 2, "knee". The bones must keep this order,
        // because the vertices' joint indices and the inverse bind matrices count by it.
        skin.JointNodes.AddRange([1, 2]);
        model.Skins.Add(skin);

        var root = Build(model);

        var skinned = root.Transform.Find("skin")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["hip", "knee"], skinned.Bones.Select(b => b.GameObject.Name));
        Assert.Same(skin.InverseBindMatrices, skinned.Mesh!.BindPoses);
        Assert.Equal(new Vector4(0, 1, 0, 0), skinned.Mesh.BoneIndices![0]);

        // The same mesh on a node without a skin is drawn rigidly.
        var statue = root.Transform.Find("statue")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.IsNotType<SkinnedMeshRenderer>(statue);
        // The rigid mesh carries no bone data while the skinned one does, so one imported mesh
        // gives two different engine meshes here.
        Assert.Null(statue.Mesh!.BoneIndices);
    }

    [Fact]
    public void ASkinnedNodeListedBeforeItsJointsIsBoundToThem()
    {
        var model = new ImportedModel { Name = "rig first" };
        model.Meshes.Add(Triangle("body", skinned: true));
        model.Nodes.Add(Node("root", -1));
        // This node has index 1 and its joints have 2 and 3. Bones can therefore be bound only
        // once the objects of later nodes exist, not while the nodes are created one by one.
        model.Nodes.Add(new ImportedNode { Name = "skin", ParentIndex = 0, SkinIndex = 0, MeshIndices = { 0 } });
        model.Nodes.Add(Node("hip", 0));
        model.Nodes.Add(Node("knee", 2));
        var skin = new ImportedSkin { InverseBindMatrices = [Matrix4x4.Identity, Matrix4x4.Identity] };
        skin.JointNodes.AddRange([2, 3]);
        model.Skins.Add(skin);

        var root = Build(model);

        var skinned = root.Transform.Find("skin")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["hip", "knee"], skinned.Bones.Select(b => b.GameObject.Name));
        // Compares the transform itself, since a matching name alone would not prove that the bone
        // is the object in this hierarchy.
        Assert.Same(root.Transform.Find("hip")!.Find("knee"), skinned.Bones[1]);
    }

    [Fact]
    public void AnimationsBecomeClipsInFileOrderWithUniqueNamesOnARootPlayer()
    {
        var model = new ImportedModel { Name = "anim" };
        model.Nodes.Add(Node("root", -1));
        model.Nodes.Add(Node("spinner", 0));
        model.Animations.Add(Clip("Walk", new ImportedChannel { NodeIndex = 1, Path = AnimationPath.Translation, Times = [0, 1], Values = [Vector4.Zero, new(2, 0, 0, 0)] }));
        // Node 9 does not exist in this model of two nodes. The channel is dropped but the clip
        // stays, so the clips after it keep their places. Its missing name becomes "Animation 2",
        // counted from one, unlike unnamed nodes, which are counted from zero.
        model.Animations.Add(Clip("", new ImportedChannel { NodeIndex = 9, Times = [0], Values = [Vector4.Zero] }));
        // The second "Walk" is renamed "Walk (2)" to keep names unique, and it becomes a clip
        // although it has no channels.
        model.Animations.Add(Clip("Walk"));

        var root = Build(model);
        var player = root.GetComponent<AnimationPlayer>()!;

        Assert.Equal(["Walk", "Animation 2", "Walk (2)"], player.Clips.Select(c => c.Name));
        Assert.Empty(player.Clips[1].Channels);
        // Half a second lies midway between the keys at 0 and 1, so X goes halfway from 0 to 2,
        // which is 1.
        player.Clips[0].Sample(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), root.Transform.Find("spinner")!.LocalPosition);
    }

    /// <summary>
    /// The duration is one second whatever the channels hold, and with no channels given the clip
    /// is empty.
    /// </summary>
    private static ImportedAnimation Clip(string name, params ImportedChannel[] channels)
    {
        var clip = new ImportedAnimation { Name = name, Duration = 1 };
        clip.Channels.AddRange(channels);
        return clip;
    }
}
