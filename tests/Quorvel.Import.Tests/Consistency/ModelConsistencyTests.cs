/*
 * Runs ModelConsistency.Enforce directly on a model built in memory, with no reader or file in
 * between. Sample builds a sound model afresh for each test, and in the theory Spoil then damages
 * it in one named way. Enforce changes the model in place or throws, so the assertions read the
 * same object afterwards. ModelInvariants.Hold checks the general rules, while the tests add the
 * triangle count, warning or values particular to their case.
 */
using System.Numerics;
using Quorvel.Import.Consistency;
using Quorvel.Import.Model;

namespace Quorvel.Import.Tests.Consistency;

/// <summary>Whatever values a reader hands over, the model that leaves the importer is one the renderer and the skinning accept.</summary>
public sealed class ModelConsistencyTests
{
    /// <summary>
    /// Each row holds a name that Spoil switches on, a fragment the warning must contain, and how
    /// many of the sample's two triangles remain. One remains where the damage hits a vertex or
    /// index that a single triangle uses, such as vertex 1 or 3. Both remain where the skin, UV
    /// set, animation or node can be repaired without touching the geometry.
    /// </summary>
    public static TheoryData<string, string, int> BadValues => new()
    {
        { "joint index = joint count", "joint influences outside the skin", 2 },
        { "negative weight", "joint influences outside the skin", 2 },
        { "NaN weight", "joint influences outside the skin", 2 },
        { "all-zero weights", "follow their node", 2 },
        { "NaN position", "triangles with missing corners or unusable coordinates", 1 },
        { "infinite position", "triangles with missing corners or unusable coordinates", 1 },
        { "position beyond squaring", "triangles with missing corners or unusable coordinates", 1 },
        { "NaN normal", "triangles with missing corners or unusable coordinates", 1 },
        { "NaN UV", "triangles with missing corners or unusable coordinates", 1 },
        { "index past the end", "triangles with missing corners or unusable coordinates", 1 },
        { "negative index", "triangles with missing corners or unusable coordinates", 1 },
        { "UVs shorter than the vertices", "texture coordinates do not match", 2 },
        { "NaN animation key time", "unusable keys", 2 },
        { "NaN animation key value", "unusable keys", 2 },
        { "key time going back", "unusable keys", 2 },
        { "channel on a node past the end", "channels", 2 },
        { "joint node past the end", "joints without a node", 2 },
        { "NaN bind matrix", "unusable bind matrices", 2 },
        { "parent after its child", "nodes with an invalid parent", 2 },
        { "NaN node translation", "nodes with an invalid parent or unusable placement", 2 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueEndsInAConsistentModelAndAWarning(string bad, string warning, int trianglesLeft)
    {
        var model = Sample();
        Spoil(model, bad);

        ModelConsistency.Enforce(model);

        ModelInvariants.Hold(model);
        Assert.Equal(trianglesLeft, model.TriangleCount);
        Assert.Contains(model.Warnings, line => line.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void ASoundModelPassesUntouchedAndWithoutWarnings()
    {
        var model = Sample();
        // The index array is kept by reference because Assert.Same below demands the very same
        // array. The weights are copied, since a change made in place would otherwise show on both
        // sides of the comparison and go unnoticed.
        var indices = model.Meshes[0].Indices;
        var weights = model.Meshes[0].JointWeights!.ToArray();

        ModelConsistency.Enforce(model);

        Assert.Empty(model.Warnings);
        Assert.Same(indices, model.Meshes[0].Indices);
        Assert.Equal(weights, model.Meshes[0].JointWeights);
        Assert.Equal(2, model.Animations[0].Channels[0].Times.Length);
    }

    [Fact]
    public void AnOutOfRangeInfluenceIsDroppedAndTheRestRenormalised()
    {
        var model = Sample();
        // The skin has two joints, so index 2 is out of range. Its slot becomes index 0 with
        // weight 0, and the remaining 0.2 + 0.2 = 0.4 is scaled to a sum of 1, giving 0.5 each.
        model.Meshes[0].JointIndices![0] = new JointIndex4(0, 2, 1, 0);
        model.Meshes[0].JointWeights![0] = new Vector4(0.2f, 0.5f, 0.2f, 0);

        ModelConsistency.Enforce(model);

        Assert.Equal(new JointIndex4(0, 0, 1, 0), model.Meshes[0].JointIndices![0]);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0), model.Meshes[0].JointWeights![0]);
    }

    [Fact]
    public void AnUnusableVertexNoTriangleUsesKeepsOutOfTheBounds()
    {
        var model = Sample();
        var mesh = model.Meshes[0];
        // Appends a vertex at index 4 and lengthens the other per-vertex arrays to match, so the
        // NaN position is the only fault. No index refers to it, which is why both triangles
        // survive.
        mesh.Positions = [.. mesh.Positions, new(float.NaN, 0, 0)];
        mesh.Normals = [.. mesh.Normals, -System.Numerics.Vector3.UnitZ];
        mesh.UVs = [.. mesh.UVs!, System.Numerics.Vector2.Zero];
        mesh.JointIndices = [.. mesh.JointIndices!, default];
        mesh.JointWeights = [.. mesh.JointWeights!, new(1, 0, 0, 0)];

        ModelConsistency.Enforce(model);

        ModelInvariants.Hold(model);
        Assert.Equal(2, model.TriangleCount);
        // The unused vertex is kept but takes the position of the first indexed corner, a point
        // already inside the bounds, so bounds taken over all positions stay finite and do not
        // grow.
        Assert.Equal(mesh.Positions[mesh.Indices[0]], mesh.Positions[4]);
    }

    [Fact]
    public void AMeshLeftEmptyIsDroppedAndTheNodesFollow()
    {
        var model = Sample();
        var spoilt = Quad();
        spoilt.Positions = [.. spoilt.Positions.Select(_ => new Vector3(float.NaN))];
        // Inserting at the front moves the sound mesh to index 1. Once the spoilt one is dropped,
        // the node's list [0, 1] must lose its 0 and have its 1 renumbered to 0.
        model.Meshes.Insert(0, spoilt);
        model.Nodes[0].MeshIndices.Clear();
        model.Nodes[0].MeshIndices.AddRange([0, 1]);

        ModelConsistency.Enforce(model);

        Assert.Single(model.Meshes);
        Assert.Equal([0], model.Nodes[0].MeshIndices);
        ModelInvariants.Hold(model);
    }

    [Fact]
    public void AModelLeftWithNothingToDrawIsANoGeometryFailure()
    {
        var model = Sample();
        model.Meshes[0].Positions[0] = new Vector3(float.NaN);

        // Both triangles share vertex 0.
        var error = Assert.Throws<ModelImportException>(() => ModelConsistency.Enforce(model));

        Assert.Equal(ImportFailureKind.NoGeometry, error.Kind);
    }

    /// <summary>A skinned quad (two triangles sharing vertices 0 and 2) on a root with two joint nodes and one clip.</summary>
    private static ImportedModel Sample()
    {
        var model = new ImportedModel { Name = "sample" };
        model.Meshes.Add(Quad());
        var root = new ImportedNode { Name = "root", SkinIndex = 0 };
        root.MeshIndices.Add(0);
        // Parents come before their children: root is 0, upper is 1 and lower is 2. The joint
        // list, the clip's channel and several cases in Spoil refer to nodes by these positions.
        model.Nodes.AddRange([root, new ImportedNode { Name = "upper", ParentIndex = 0 }, new ImportedNode { Name = "lower", ParentIndex = 1 }]);
        // One bind matrix per joint; with two joints, only the joint indices 0 and 1 are valid in
        // the mesh.
        var skin = new ImportedSkin { Name = "rig", InverseBindMatrices = [Matrix4x4.Identity, Matrix4x4.Identity] };
        skin.JointNodes.AddRange([1, 2]);
        model.Skins.Add(skin);
        var clip = new ImportedAnimation { Name = "sway", Duration = 1 };
        clip.Channels.Add(new ImportedChannel { NodeIndex = 1, Path = AnimationPath.Translation, Times = [0, 1], Values = [Vector4.Zero, Vector4.UnitX] });
        model.Animations.Add(clip);
        return model;
    }

    /// <summary>
    /// Vertices 1 and 3 belong to one triangle each, which decides how many triangles a spoilt
    /// vertex costs. Each call builds new arrays, so damage in one test cannot reach another. The
    /// two used weights add up to 1.
    /// </summary>
    private static ImportedMesh Quad() => new()
    {
        Name = "quad",
        Positions = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        UVs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        Indices = [0, 1, 2, 0, 2, 3],
        JointIndices = [new(0, 1, 0, 0), new(0, 1, 0, 0), new(0, 1, 0, 0), new(0, 1, 0, 0)],
        JointWeights = [new(0.5f, 0.5f, 0, 0), new(0.5f, 0.5f, 0, 0), new(0.5f, 0.5f, 0, 0), new(0.5f, 0.5f, 0, 0)],
    };

    /// <summary>
    /// Changes the model in place. An unknown name throws, so a row in BadValues without a case
    /// here fails instead of testing an undamaged model.
    /// </summary>
    private static void Spoil(ImportedModel model, string bad)
    {
        var mesh = model.Meshes[0];
        var channel = model.Animations[0].Channels[0];
        switch (bad)
        {
            case "joint index = joint count": mesh.JointIndices![0] = new JointIndex4(2, 1, 0, 0); break;
            case "negative weight": mesh.JointWeights![1] = new Vector4(-0.5f, 1, 0, 0); break;
            case "NaN weight": mesh.JointWeights![3] = new Vector4(float.NaN, 0.5f, 0, 0); break;
            case "all-zero weights": mesh.JointWeights![2] = Vector4.Zero; break;
            case "NaN position": mesh.Positions[1] = new Vector3(float.NaN, 0, 0); break;
            case "infinite position": mesh.Positions[3] = new Vector3(0, float.PositiveInfinity, 0); break;
            // 3e38 is still a finite float, below the maximum of about 3.4e38, but its square
            // overflows to infinity, so a plain check for finite values would let it through.
            case "position beyond squaring": mesh.Positions[3] = new Vector3(0, 3e38f, 0); break;
            case "NaN normal": mesh.Normals[1] = new Vector3(0, 0, float.NaN); break;
            case "NaN UV": mesh.UVs![3] = new Vector2(float.NaN, 0); break;
            // The quad has four vertices, so 4 is the first index past the end.
            case "index past the end": mesh.Indices[5] = 4; break;
            case "negative index": mesh.Indices[4] = -1; break;
            case "UVs shorter than the vertices": mesh.UVs = mesh.UVs![..3]; break;
            // Times and values are replaced together so that their lengths still match and the
            // middle key is the only fault. The next two cases do the same.
            case "NaN animation key time": channel.Times = [0, 0.5f, 1]; channel.Values = [Vector4.Zero, Vector4.One, Vector4.UnitX]; channel.Times[1] = float.NaN; break;
            case "NaN animation key value": channel.Times = [0, 0.5f, 1]; channel.Values = [Vector4.Zero, new(float.NaN), Vector4.UnitX]; break;
            case "key time going back": channel.Times = [0, 1, 0.5f]; channel.Values = [Vector4.Zero, Vector4.UnitX, Vector4.One]; break;
            // The bad channel is added beside the sound one; the nodes run only from 0 to 2.
            case "channel on a node past the end": model.Animations[0].Channels.Add(new ImportedChannel { NodeIndex = 9, Times = [0], Values = [Vector4.Zero] }); break;
            case "joint node past the end": model.Skins[0].JointNodes[1] = 7; break;
            case "NaN bind matrix": model.Skins[0].InverseBindMatrices[1] = new Matrix4x4 { M11 = float.NaN }; break;
            // Node 2 still has node 1 as its parent, so this breaks the parent-first order and
            // also closes a loop between the two.
            case "parent after its child": model.Nodes[1].ParentIndex = 2; break;
            case "NaN node translation": model.Nodes[2].Translation = new Vector3(float.NaN); break;
            default: throw new ArgumentException(bad);
        }
    }
}
