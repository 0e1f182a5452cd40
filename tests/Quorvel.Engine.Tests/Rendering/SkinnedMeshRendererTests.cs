/*
 * Checks the vertex positions, normals and bounds that SkinnedMeshRenderer computes on the CPU
 * from bones, weights and bind poses. Most tests get a ready skin and its two bones from TwoBones,
 * move or turn a bone, and then ask SkinnedWorldPositions for the pose. The expected figures
 * follow from the weights, so each test can be worked out by hand.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>Two bones at the origin and one vertex at (1, 0, 0) per row of influences, on an object at (0, 0, 5).</summary>
    private static (SkinnedMeshRenderer Skin, Transform[] Bones) TwoBones(params (Vector4 Index, Vector4 Weight)[] influences)
    {
        var world = new World(new Log { WriteToConsole = false });
        var body = world.CreateObject("Body");
        // The object stands away from the bones on purpose. A vertex that follows bones ends up
        // near z 0 and one that follows its object at z 5, so the result shows which transform was
        // used.
        body.Transform.Position = new Vector3(0, 0, 5);
        var bones = new[] { world.CreateObject("A").Transform, world.CreateObject("B").Transform };
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = bones;
        var mesh = new Mesh
        {
            Vertices = [.. influences.Select(_ => Vector3.UnitX)],
            Normals = [.. influences.Select(_ => Vector3.UnitY)],
            BoneIndices = [.. influences.Select(i => i.Index)],
            BoneWeights = [.. influences.Select(i => i.Weight)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity],
        };
        // MarkChanged comes after the arrays are filled, the same order a later change of weights
        // uses.
        mesh.MarkChanged();
        skin.Mesh = mesh;
        return (skin, bones);
    }

    /// <summary>
    /// Bone 1 is raised by 2, so y is 2 × b / (a + b). The second row has weights that sum to 2: 2
    /// × 1.5 / 2 = 1.5, the same as the first row, whose weights already sum to 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 1.5f)]
    [InlineData(0.5f, 1.5f, 1.5f)]
    [InlineData(1f, 0f, 0f)]
    public void AVertexBlendsItsBonesByItsRenormalisedWeights(float a, float b, float y)
    {
        var (skin, bones) = TwoBones((new Vector4(0, 1, 0, 0), new Vector4(a, b, 0, 0)));
        bones[1].Position = new Vector3(0, 2, 0);
        var p = skin.SkinnedWorldPositions(out _)[0];
        Assert.Equal(new Vector3(1, y, 0), p);
    }

    [Fact]
    public void AnInfluenceOnAMissingBoneIsLeftOutAndAVertexWithoutWeightsFollowsItsObject()
    {
        // Index 7 has no bone. Its half of the weight is dropped and the other half counts as the
        // whole, so the vertex rises by the full 3 rather than 1.5. The second vertex has only
        // zero weights and takes the object's offset of z 5.
        var (skin, bones) = TwoBones(
            (new Vector4(0, 7, 0, 0), new Vector4(0.5f, 0.5f, 0, 0)),
            (new Vector4(0, 1, 0, 0), Vector4.Zero));
        bones[0].Position = new Vector3(0, 3, 0);
        var p = skin.SkinnedWorldPositions(out _);
        Assert.Equal(new Vector3(1, 3, 0), p[0]);
        Assert.Equal(new Vector3(1, 0, 5), p[1]);
    }

    [Fact]
    public void NormalsTurnWithTheBonesAndStayUnitLength()
    {
        var (skin, bones) = TwoBones((new Vector4(0, 1, 0, 0), new Vector4(0.5f, 0.5f, 0, 0)));
        // A quarter turn about z takes +y to -x. Both bones turn alike, so the blend is a plain
        // rotation, and the small tolerance only covers rounding in the sine and cosine.
        bones[0].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        bones[1].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        skin.SkinnedWorldPositions(out var normals);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), normals[0]) < 1e-5f, $"normal {normals[0]}");
    }

    [Fact]
    public void AMovedBoneIsSeenAtTheNextAskAndTheBoundsCoverThePose()
    {
        // The first slot points at bone 1 with all the weight. The unused slots name bone 0 with
        // weight 0 and must not pull on the vertex.
        var (skin, bones) = TwoBones((new Vector4(1, 0, 0, 0), new Vector4(1, 0, 0, 0)));
        Assert.Equal(Vector3.UnitX, skin.SkinnedWorldPositions(out _)[0]);
        bones[1].Position = new Vector3(0, 0, -4);
        Assert.Equal(new Vector3(1, 0, -4), skin.SkinnedWorldPositions(out _)[0]);
        // With a single vertex the centre of the bounds is that vertex, so bounds left at the old
        // pose would show.
        Assert.Equal(new Vector3(1, 0, -4), skin.Bounds.Center);
    }

    [Fact]
    public void ALargeMeshSkinnedInPartsMatchesVertexByVertex()
    {
        // Each pair of weights sums to 4 and bone 1 is raised by 4, so y is 4 × (4 - i % 5) / 4 =
        // 4 - i % 5. Vertex 997, for example, has remainder 2 and lands at y 2.
        var rows = Enumerable.Range(0, 40_000).Select(i => (new Vector4(0, 1, 0, 0), new Vector4(i % 5, 4 - (i % 5), 0, 0))).ToArray();
        var (skin, bones) = TwoBones(rows);
        bones[1].Position = new Vector3(0, 4, 0);
        var p = skin.SkinnedWorldPositions(out _);
        // The stride is not a multiple of 5, so the samples spread over the whole mesh and still
        // meet all five weight pairs.
        for (var i = 0; i < rows.Length; i += 997)
        {
            Assert.Equal(4 - (i % 5), p[i].Y, 4);
        }
    }

    [Fact]
    public void ThreeHundredBonesAreAllUsable()
    {
        var world = new World(new Log { WriteToConsole = false });
        var bones = Enumerable.Range(0, 300).Select(i => world.CreateObject("Bone" + i).Transform).ToArray();
        // Index 299 does not fit in a byte. If it were cut down to one, the vertex would follow a
        // bone still at the origin and miss the 7.
        bones[299].Position = new Vector3(0, 7, 0);
        var skin = world.CreateObject("Body").AddComponent<SkinnedMeshRenderer>();
        skin.Bones = bones;
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.Zero],
            Normals = [Vector3.UnitY, Vector3.UnitY],
            BoneIndices = [new Vector4(299, 0, 0, 0), new Vector4(150, 0, 0, 0)],
            BoneWeights = [new Vector4(1, 0, 0, 0), new Vector4(1, 0, 0, 0)],
        };
        mesh.MarkChanged();
        skin.Mesh = mesh;
        Assert.Equal([new Vector3(0, 7, 0), Vector3.Zero], skin.SkinnedWorldPositions(out _));
    }

    [Fact]
    public void NewWeightsOfAChangedMeshAreUsed()
    {
        var (skin, bones) = TwoBones((new Vector4(0, 1, 0, 0), new Vector4(1, 0, 0, 0)));
        bones[1].Position = new Vector3(0, 2, 0);
        // Asking once before the change matters: the old weights have then been used, and the
        // second ask must not reuse them.
        Assert.Equal(Vector3.UnitX, skin.SkinnedWorldPositions(out _)[0]);

        skin.Mesh!.BoneWeights = [new Vector4(0, 1, 0, 0)];
        skin.Mesh.MarkChanged();

        Assert.Equal(new Vector3(1, 2, 0), skin.SkinnedWorldPositions(out _)[0]);
    }
}
