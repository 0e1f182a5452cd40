using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Fbx;

/// <summary>Blend-shape channels with in-between shapes, and the channel percentage as Blender writes it.</summary>
public sealed class FbxBlendShapeTests
{
    /// <summary>The in-between at 50 % lifts the corner by 3, the full shape at 100 % by 2: the lift goes up, then back.</summary>
    private static readonly (double FullWeight, double Lift)[] Overshoot = [(50, 3), (100, 2)];

    /// <summary>A Maya export keeps in-betweens below 0 too, and leaves channels at −100 % and 200 %.</summary>
    private static readonly (double FullWeight, double Lift)[] BothWays = [(-50, 1), (100, 2)];

    public static TheoryData<string, double, float> Mixes => new()
    {
        // shapes, percentage, lift of the corner
        { nameof(Overshoot), 0, 0 },
        { nameof(Overshoot), 25, 1.5f },
        { nameof(Overshoot), 50, 3 },
        { nameof(Overshoot), 75, 2.5f },
        { nameof(Overshoot), 100, 2 },
        { nameof(Overshoot), 150, 1 },
        { nameof(Overshoot), -50, -3 },
        { nameof(BothWays), -50, 1 },
        { nameof(BothWays), -25, 0.5f },
        { nameof(BothWays), 50, 1 },
        { nameof(BothWays), 200, 4 },
        { nameof(BothWays), -100, 2 },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void InBetweenShapesAreReachedAtTheirFullWeightsAndLeftStraightForTheNext(string shapes, double percent, float lift)
    {
        using var folder = new TempFolder();
        var records = FbxFixture.BoxWithBlendShapes(TestPng.TwoByTwo(), 1, percent, shapes == nameof(Overshoot) ? Overshoot : BothWays);

        var mesh = Assert.Single(new ModelImporter().Load(folder.Write("inbetween.fbx", FbxWriter.Binary(7400, false, records))).Meshes);

        Assert.Equal(2, mesh.MorphTargets.Count);
        Assert.Equal(lift, LiftOfCorner(mesh, mesh.MorphWeights), 1e-5f);
    }

    [Fact]
    public void AnAnimatedChannelPassesThroughItsInBetween()
    {
        using var folder = new TempFolder();
        var records = FbxFixture.BoxWithBlendShapes(TestPng.TwoByTwo(), 1, 0, Overshoot);

        var model = new ModelImporter().Load(folder.Write("overshoot.fbx", FbxWriter.Binary(7400, false, records)));

        // The percentage goes from 0 to 100 in a second, so it passes the in-between's 50 % half way.
        var mesh = Assert.Single(model.Meshes);
        var channels = Assert.Single(model.Animations).Channels.Where(c => c.Path == AnimationPath.MorphWeight).OrderBy(c => c.MorphTarget).ToList();
        Assert.Equal([0, 1], channels.Select(c => c.MorphTarget));
        Assert.All(channels, channel => Assert.Equal([0f, 0.5f, 1f], channel.Times));
        var lifts = Enumerable.Range(0, 3).Select(k => LiftOfCorner(mesh, [.. channels.Select(c => c.Values[k].X)]));
        Assert.Equal([0f, 3f, 2f], lifts);
    }

    [Fact]
    public void BlendersShapeKeyKeepsTheValueItWasLeftAt()
    {
        var mesh = Assert.Single(new ModelImporter().Load(BlenderFbx.ShapeKey).Meshes);

        var target = Assert.Single(mesh.MorphTargets);
        Assert.Equal("Lift", target.Name);
        Assert.Equal([0.25f], mesh.MorphWeights);

        // Blender keeps the mesh in its own z-up axes, under a node turned upright; z is mirrored into engine axes.
        Assert.Equal(new Vector3(0, 0, -1), Assert.Single(target.PositionDeltas, delta => delta != Vector3.Zero));
    }

    /// <summary>How far the box's corner (1, 1, 1) of the file, (1, 1, −1) in engine axes, moves along the file's z at these target weights.</summary>
    private static float LiftOfCorner(ImportedMesh mesh, IReadOnlyList<float> weights)
    {
        var corner = Array.FindIndex(mesh.Positions, p => Vector3.Distance(p, new Vector3(1, 1, -1)) < 1e-4f);
        return -mesh.MorphTargets.Select((target, t) => target.PositionDeltas[corner].Z * weights[t]).Sum();
    }
}
