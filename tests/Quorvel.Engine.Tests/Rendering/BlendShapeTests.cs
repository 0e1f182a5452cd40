/*
 * Checks how blend shape weights reach the vertices of a mesh. A MeshRenderer adds each shape's
 * offsets times its weight, a SkinnedMeshRenderer also moves the result by its bones, and an
 * AnimationChannel sets one weight over time. All but the animation test share a mesh of a single
 * vertex, so the expected positions can be worked out by hand.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Rendering;

/// <summary>One vertex at (1, 0, 0) facing +y, with a shape that lifts it by 2 and one that pushes it along z by 4.</summary>
public class BlendShapeTests
{
    private static Mesh Mesh(bool skinned)
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.UnitX],
            Normals = [Vector3.UnitY],
            BlendShapes = [new("lift", [new Vector3(0, 2, 0)], [new Vector3(1, -1, 0)]), new("push", [new Vector3(0, 0, 4)], null)],
        };
        // Ties the vertex to bone 0 with full weight. The identity bind pose means that the bone's
        // own transform is the whole movement.
        if (skinned)
        {
            (mesh.BoneIndices, mesh.BoneWeights, mesh.BindPoses) = ([Vector4.Zero], [Vector4.UnitX], [Matrix4x4.Identity]);
        }

        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// In the last row, half the lift gives y = 0.5 × 2 = 1 and a quarter of the push gives z =
    /// 0.25 × 4 = 1. The normal becomes (0.5, 0.5, 0), or about (0.707, 0.707, 0) at unit length;
    /// push has no normal offsets and leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 2f, 0f)]
    [InlineData(0.5f, 0.25f, 1f, 1f, 1f)]
    public void WeightsMixTheShapesIntoTheVertices(float lift, float push, float x, float y, float z)
    {
        var renderer = new World(new Log { WriteToConsole = false }).CreateObject("Body").AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh(skinned: false);
        renderer.BlendShapeWeights = [lift, push];

        var vertices = renderer.MorphedVertices(out var normals);

        Assert.Equal(new Vector3(x, y, z), vertices[0]);
        Assert.Equal(lift != 0 || push != 0, renderer.IsMorphed);

        // The lift turns the normal towards +x by its weight; the result is a unit normal again.
        Assert.Equal(Vector3.Normalize(new Vector3(lift, 1 - lift, 0)), normals[0]);
    }

    [Fact]
    public void ASkinnedMeshIsMorphedFirstThenMovedByItsBones()
    {
        var world = new World(new Log { WriteToConsole = false });
        var bone = world.CreateObject("Bone").Transform;
        bone.Position = new Vector3(0, 0, 10);
        var skin = world.CreateObject("Body").AddComponent<SkinnedMeshRenderer>();
        skin.Bones = [bone];
        skin.Mesh = Mesh(skinned: true);

        Assert.Equal(new Vector3(1, 0, 10), skin.SkinnedWorldPositions(out _)[0]);
        // Set after the positions were read once, so the second read must take up the new weight.
        // It adds 2 to y, while the bone's 10 along z stays.
        skin.SetBlendShapeWeight(0, 1);
        Assert.Equal(new Vector3(1, 2, 10), skin.SkinnedWorldPositions(out _)[0]);
    }

    [Fact]
    public void AWeightChannelDrivesItsShapeOnEveryRendererOfItsNode()
    {
        var world = new World(new Log { WriteToConsole = false });
        var node = world.CreateObject("Node");
        var renderers = new[] { node.AddComponent<MeshRenderer>(), world.CreateObject("Part", node.Transform).AddComponent<MeshRenderer>() };
        // Keys at 0 and 1 s hold the weight in X, going from 0 to 1. Without stepping, the sample
        // at 0.25 s lies a quarter of the way. The renderers start with no weights set, so writing
        // shape 1 must also fill in a 0 for shape 0.
        var channel = new AnimationChannel(node.Transform, renderers, 1, [0, 1], [Vector4.Zero, Vector4.UnitX], step: false);

        new AnimationClip("push", 1, [channel]).Sample(0.25f);

        Assert.All(renderers, renderer => Assert.Equal([0f, 0.25f], renderer.BlendShapeWeights));
    }
}
