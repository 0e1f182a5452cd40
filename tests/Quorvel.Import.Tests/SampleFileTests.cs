/*
 * Loads whole model files through ModelImporter and compares the result with fixed numbers. One
 * theory checks counts and index ranges over several formats; the other tests look closer at a
 * textured box, an animated cube and a skinned FBX. The bind and pose tests both rely on
 * WorldMatrix, which climbs ParentIndex to the root and, when given a clip, replaces a node's own
 * placement with values from Sample. Each test loads its own model, so no state passes between
 * them.
 */
using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>
/// The shared sample files load with the contents they are known to hold (counts taken from the
/// files' own JSON and their descriptions, not from the importer).
/// </summary>
public sealed class SampleFileTests
{
    /// <summary>
    /// Triangles are totals over the meshes: the animated cube file has 62 meshes of 12 triangles,
    /// 744 in all.
    /// </summary>
    public static TheoryData<string, int, int, int, int, long> Samples => new()
    {
        // file, meshes, materials, textures, animations, triangles
        { "gltf/BoxTextured/BoxTextured.gltf", 1, 1, 1, 0, 12 },
        { "glb/Duck.glb", 1, 1, 1, 0, 4212 },
        { "glb/colored_cube_animated.glb", 62, 62, 0, 1, 744 },
        { "fbx/huesitos.fbx", 1, 1, 0, 1, 120 },
        { "fbx/maya_cube_7500_ascii.fbx", 1, 1, 0, 0, 12 },
        { "stl/unit_sphere.STL", 1, 0, 0, 0, 1280 },
        { "stl/sphereWithHole.stl", 1, 0, 0, 0, 285 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SampleLoadsWithExpectedContents(string file, int meshes, int materials, int textures, int animations, long triangles)
    {
        var model = new ModelImporter().Load(TestData.Model(file));

        Assert.Equal(meshes, model.Meshes.Count);
        Assert.Equal(materials, model.Materials.Count);
        Assert.Equal(textures, model.Textures.Count);
        Assert.Equal(animations, model.Animations.Count);
        Assert.Equal(triangles, model.TriangleCount);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), model.Name);
        Assert.Equal(-1, model.Nodes[0].ParentIndex);
        // Node 0 is the one root; any other node must name a parent within the list, which is what
        // lets WorldMatrix climb until it meets -1.
        Assert.All(model.Nodes.Skip(1), node => Assert.InRange(node.ParentIndex, 0, model.Nodes.Count - 1));
        Assert.All(model.Meshes, MeshAssert.ValidIndices);
        // Four bytes per pixel with no padding between rows.
        Assert.All(model.Textures, texture => Assert.Equal(texture.Width * texture.Height * 4, texture.Rgba.Length));
        Assert.Empty(model.Warnings);
    }

    [Theory]
    [InlineData("bad/empty.obj", "empty")]
    [InlineData("bad/truncated_Duck.glb", "corrupt")]
    public void BadSampleFailsCleanly(string file, string messagePart)
    {
        // Assert.Throws accepts this exact type only, so an index or stream exception escaping
        // from a reader fails the test.
        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(TestData.Model(file)));

        Assert.Contains(messagePart, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TexturedBoxSamplesItsPngAndKeepsEveryMeshReachableFromTheRoot()
    {
        var model = new ModelImporter().Load(TestData.Model("gltf/BoxTextured/BoxTextured.gltf"));

        var texture = Assert.Single(model.Textures);
        // BaseColorTexture is an index into model.Textures, and 0 is the only entry there.
        Assert.Equal(0, model.Materials[0].BaseColorTexture);
        Assert.True(texture.Width > 0 && texture.Height > 0);
        Assert.NotNull(model.Meshes[0].UVs);
        Assert.Contains(model.Nodes, node => node.MeshIndices.Contains(0));

        // The file's top node is a matrix turning -90° about x (y to -z); mirrored, the turn is +90°.
        var turn = model.Nodes[1].Rotation;
        var expected = new System.Numerics.Quaternion(MathF.Sqrt(0.5f), 0, 0, MathF.Sqrt(0.5f));
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6° of difference.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(turn, expected)) > 0.9999f, $"rotation was {turn}");
        Assert.Equal(System.Numerics.Vector3.One, model.Nodes[1].Scale);
    }

    [Fact]
    public void AnimatedCubeKeepsItsUnnamedStepClip()
    {
        var model = new ModelImporter().Load(TestData.Model("glb/colored_cube_animated.glb"));

        var clip = Assert.Single(model.Animations);
        // A clip without a name gets an empty string, not null.
        Assert.Equal("", clip.Name);
        Assert.Equal(31, clip.Channels.Count);
        Assert.Equal(1.25f, clip.Duration, 3);
        Assert.All(clip.Channels, channel =>
        {
            Assert.Equal(AnimationPath.Scale, channel.Path);
            Assert.Equal(AnimationInterpolation.Step, channel.Interpolation);
            // One value per key, so times and values can be read with the same index, as Sample
            // does.
            Assert.Equal(channel.Times.Length, channel.Values.Length);
        });
        Assert.Equal(94, model.Nodes.Count);
    }

    [Fact]
    public void SkinnedFbxKeepsItsBonesAndNamedTake()
    {
        var model = new ModelImporter().Load(TestData.Model("fbx/huesitos.fbx"));

        var clip = Assert.Single(model.Animations);
        Assert.Equal("Armature|Action", clip.Name);
        Assert.True(clip.Duration > 0);
        Assert.All(clip.Channels, channel =>
        {
            Assert.Equal(channel.Times.Length, channel.Values.Length);
            Assert.True(channel.Times.SequenceEqual(channel.Times.Order()), "key times are not ascending");
            // The order check above makes the last key the latest, so testing it alone bounds them
            // all; the small margin absorbs rounding in the duration.
            Assert.InRange(channel.Times[^1], 0, clip.Duration + 1e-3f);
            if (channel.Path == AnimationPath.Rotation)
            {
                Assert.All(channel.Values, rotation => Assert.Equal(1, rotation.Length(), 3));
            }
        });
        Assert.Contains(clip.Channels, channel => channel.Path == AnimationPath.Rotation);
        var skin = Assert.Single(model.Skins);
        Assert.Equal(8, skin.JointNodes.Count);
        // Matrices run parallel to JointNodes: the same index gives a joint's node and its inverse
        // bind matrix.
        Assert.Equal(8, skin.InverseBindMatrices.Length);
        Assert.Contains(model.Nodes, node => node.SkinIndex == 0 && node.MeshIndices.Contains(0));
        var mesh = model.Meshes[0];
        Assert.NotNull(mesh.JointWeights);
        Assert.NotNull(mesh.JointIndices);
        Assert.All(mesh.JointWeights, weight => Assert.Equal(1, weight.X + weight.Y + weight.Z + weight.W, 3));
        // Joint indices point into the skin's 8 joints, not into the model's nodes, so the largest
        // of a vertex's four may be 7 at most.
        Assert.All(mesh.JointIndices, joints => Assert.InRange(Math.Max(Math.Max(joints.J0, joints.J1), Math.Max(joints.J2, joints.J3)), 0, 7));
        Assert.All(skin.JointNodes, node => Assert.StartsWith("Bone", model.Nodes[node].Name));
    }

    [Fact]
    public void SkinnedFbxBindsEveryJointAtTheMeshPlacement()
    {
        var model = new ModelImporter().Load(TestData.Model("fbx/huesitos.fbx"));

        // Unanimated, a skinned mesh must sit exactly where its node puts it: bind matrix × joint placement = mesh placement.
        var skin = model.Skins[0];
        var meshNode = model.Nodes.FindIndex(node => node.SkinIndex == 0);
        var meshPlacement = WorldMatrix(model, meshNode);
        for (var joint = 0; joint < skin.JointNodes.Count; joint++)
        {
            // System.Numerics multiplies row vectors, so the left matrix acts first: mesh space to
            // joint space, then joint space to world.
            var bound = skin.InverseBindMatrices[joint] * WorldMatrix(model, skin.JointNodes[joint]);
            // The tolerance grows with the distance from the origin, as float error does, and the
            // added 1 keeps it above zero at the origin: a mesh 9 units out may differ by 0.01.
            var scale = meshPlacement.Translation.Length() + 1;
            Assert.True(Vector3.Distance(meshPlacement.Translation, bound.Translation) < 1e-3f * scale, $"joint {joint}: {bound.Translation} vs {meshPlacement.Translation}");
            // TransformNormal ignores translation, so this compares just the turning and scaling,
            // seen through their effect on (1, 1, 1).
            Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.One, meshPlacement), Vector3.TransformNormal(Vector3.One, bound)) < 1e-3f * scale, $"joint {joint} turns or scales the mesh");
        }
    }

    /// <summary>
    /// Bone tips half a second and 1.2 s into the take, in engine axes, as an independent reader places them in the
    /// file's unit, the centimetre; the importer gives metres.
    /// </summary>
    public static TheoryData<float, string, float, float, float> PosedBones => new()
    {
        { 0.5f, "Bone.006_end", 324.717f, 265.316f, 235.515f },
        { 0.5f, "Bone.008_end", -271.780f, 412.585f, 307.135f },
        { 1.2f, "Bone.006_end", 442.954f, 197.968f, 309.178f },
        { 1.2f, "Bone.005", 216.350f, 215.419f, 388.825f },
    };

    [Theory]
    [MemberData(nameof(PosedBones))]
    public void SkinnedFbxTakePosesTheBonesAsAnIndependentReaderDoes(float time, string bone, float x, float y, float z)
    {
        var model = new ModelImporter().Load(TestData.Model("fbx/huesitos.fbx"));

        // An unknown bone name makes FindIndex return -1, which WorldMatrix turns into the
        // identity; its zero translation is metres from each expected point, so the test still
        // fails.
        var placed = WorldMatrix(model, model.Nodes.FindIndex(node => node.Name == bone), model.Animations[0], time).Translation;

        // Dividing by 100 turns the table's centimetres into metres; the tolerance is half a
        // millimetre, 0.05 in the file's unit.
        Assert.True(Vector3.Distance(new Vector3(x, y, z) / 100, placed) < 0.0005f, $"{bone} at {time} s was {placed}");
    }

    /// <summary>
    /// Without a clip this gives the rest placement. With one, a node's translation, rotation or
    /// scale is replaced, not added to, by the channel of that path; parts without a channel keep
    /// their rest value.
    /// </summary>
    private static Matrix4x4 WorldMatrix(ImportedModel model, int node, ImportedAnimation? clip = null, float time = 0)
    {
        var world = Matrix4x4.Identity;
        // Goes from the node up to the root, multiplying each parent on the right so that it acts
        // after its child. A parent cycle would never end the loop.
        for (var at = node; at >= 0; at = model.Nodes[at].ParentIndex)
        {
            var n = model.Nodes[at];
            var (translation, rotation, scale) = (n.Translation, n.Rotation, n.Scale);
            foreach (var channel in clip?.Channels.Where(c => c.NodeIndex == at) ?? [])
            {
                var value = Sample(channel, time);
                switch (channel.Path)
                {
                    case AnimationPath.Translation:
                        translation = new Vector3(value.X, value.Y, value.Z);
                        break;
                    case AnimationPath.Rotation:
                        // Sample blends the four components in a straight line, which shortens a
                        // quaternion: halfway between rotations 90° apart its length is about
                        // 0.92. Without normalizing, the matrix would no longer be a pure
                        // rotation.
                        rotation = Quaternion.Normalize(new Quaternion(value.X, value.Y, value.Z, value.W));
                        break;
                    default:
                        scale = new Vector3(value.X, value.Y, value.Z);
                        break;
                }
            }

            // Scale acts first, then rotation, then translation; another order would scale or turn
            // the node's own offset.
            world *= Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        }

        return world;
    }

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    private static Vector4 Sample(ImportedChannel channel, float time)
    {
        // Finds the first key at or after the time, which needs ascending keys: 0 means at or
        // before the first key, -1 past the last.
        var next = Array.FindIndex(channel.Times, t => t >= time);
        if (next <= 0)
        {
            return next == 0 ? channel.Values[0] : channel.Values[^1];
        }

        // Here the time lies after key next - 1 and not after key next, so the divisor is
        // positive. With keys at 0, 1 and 2, time 1.5 gives next = 2 and a fraction of 0.5; time 1
        // gives next = 1 and a fraction of 1.
        var fraction = (time - channel.Times[next - 1]) / (channel.Times[next] - channel.Times[next - 1]);
        return Vector4.Lerp(channel.Values[next - 1], channel.Values[next], fraction);
    }
}
