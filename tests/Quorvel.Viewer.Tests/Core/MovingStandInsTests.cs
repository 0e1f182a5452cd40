/*
 * Checks when a large model is drawn through simplified copies and when through its own meshes.
 * Place answers a pending load request with a generated two-part model, and PlaceWithCopies then
 * steps frames until both renderers hold a StandIn, so the motion tests start with the copies
 * ready. From there a drag must switch DrawStandIn on, stillness must switch it off again, and a
 * registered camera capture must keep it off. A small model must get neither the component nor the
 * copies.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>A huge placed model is drawn as its lighter copies while it moves and in full once it stands still.</summary>
public class MovingStandInsTests
{
    private static readonly Vector2 DragStep = new(30, 0);

    /// <summary>Places a model of two torus meshes with materials of their own; <paramref name="rings"/> sets its size.</summary>
    private static MeshRenderer[] Place(LoadingScene scene, int rings)
    {
        // The one-byte file merely opens a load request. The geometry is built here and handed
        // over by ReportLoaded below, so the request has to come first.
        scene.Choose(scene.SourceFile("big.obj", [1]));
        var root = scene.World.CreateObject("Big");
        var renderers = new[] { "Red", "Blue" }.Select((name, i) =>
        {
            var part = scene.World.CreateObject(name);
            part.Transform.SetParent(root.Transform);
            // The tubes are 0.7 thick, so a shift of 0.8 stacks the rings with a gap of 0.1.
            part.Transform.LocalPosition = new Vector3(0, i * 0.8f, 0);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = TestMeshes.Torus(rings, rings);
            renderer.Material = new Material(name);
            return renderer;
        }).ToArray();
        scene.Fake.ReportLoaded(root);
        return renderers;
    }

    /// <summary>A model over the threshold, placed, once its copies are ready.</summary>
    private static MeshRenderer[] PlaceWithCopies(LoadingScene scene)
    {
        // Two tori of 300 × 300 quads make 2 × 2 × 90,000 = 360,000 triangles.
        var renderers = Place(scene, 300);
        scene.StepUntil(() => renderers.All(r => r.StandIn is not null), TimeSpan.FromSeconds(30));
        return renderers;
    }

    [Fact]
    public void TheCopiesAreMadeAfterPlacementWithAboutTheirShareOfTheTrianglesTheirMaterialsAndBounds()
    {
        using var s = new LoadingScene();
        var renderers = Place(s, 300);
        var materials = renderers.Select(r => r.Material).ToArray();

        s.StepUntil(() => renderers.All(r => r.StandIn is not null), TimeSpan.FromSeconds(30));

        Assert.True(s.Logged("Simplified copy ready: "));
        var total = renderers.Sum(r => r.StandIn!.TriangleCount);
        Assert.InRange(total, MovingStandIns.StandInTriangles / 2, MovingStandIns.StandInTriangles);
        // Both meshes are equally large, so each should get about half of the total; a third to
        // two thirds leaves the simplifier some room.
        Assert.All(renderers, r => Assert.InRange(r.StandIn!.TriangleCount, total / 3, total * 2 / 3));
        Assert.Equal(materials, renderers.Select(r => r.Material));
        foreach (var r in renderers)
        {
            // The tolerance is one percent of the bounding box's diagonal.
            var size = r.Mesh!.Bounds.Size.Length();
            Assert.True(Vector3.Distance(r.Mesh.Bounds.Min, r.StandIn!.Bounds.Min) < 0.01f * size);
            Assert.True(Vector3.Distance(r.Mesh.Bounds.Max, r.StandIn.Bounds.Max) < 0.01f * size);
        }

        Assert.All(renderers, r => Assert.False(r.DrawStandIn));
    }

    [Fact]
    public void ADragDrawsTheCopiesAndShortlyAfterItEndsTheFullModelIsBack()
    {
        using var s = new LoadingScene();
        var renderers = PlaceWithCopies(s);
        var spawn = s.Harness.Scene.SpawnPoint.Transform;
        var before = spawn.Rotation;

        var centre = new Vector2(640, 400);
        s.Harness.Input.TouchDown(0, centre).Frames();
        for (var i = 0; i < 10; i++)
        {
            s.Harness.Input.TouchMove(0, centre + DragStep * (i + 1)).Frames();
            Assert.All(renderers, r => Assert.True(r.DrawStandIn, $"drag frame {i}"));
        }

        Assert.NotEqual(before, spawn.Rotation);

        // Pauses between pointer moves are no stop.
        s.Harness.Input.Frames().TouchUp(0).Frames();
        Assert.All(renderers, r => Assert.True(r.DrawStandIn));

        // The cast cuts off a fraction of a frame; the two extra frames make up for it and carry
        // the wait past the limit.
        s.Harness.Step((int)(MovingStandIns.StillSeconds / SceneHarness.FrameTime) + 2);
        Assert.All(renderers, r => Assert.False(r.DrawStandIn));
    }

    [Fact]
    public void WhileARecordingRunsTheFullModelTurns()
    {
        using var s = new LoadingScene();
        var renderers = PlaceWithCopies(s);
        // Its presence in the list is what counts, since this capture asks for no frame.
        s.World.CameraCaptures.Add(new NoCapture());

        s.Harness.Scene.SpawnPoint.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        s.Step();

        Assert.All(renderers, r => Assert.False(r.DrawStandIn));
    }

    [Fact]
    public void AModelUnderTheThresholdDrawsAsItIs()
    {
        using var s = new LoadingScene();
        var renderers = Place(s, 100);
        s.Step(3);

        // 2 triangles per quad × 100 × 100 quads × 2 meshes = 40,000; this fails first if the
        // threshold is ever lowered below the test's model.
        Assert.True(2L * 100 * 100 * 2 <= MovingStandIns.TriangleThreshold);
        Assert.Null(s.PlacedRoot!.GetComponent<MovingStandIns>());
        Assert.All(renderers, r => Assert.Null(r.StandIn));
    }

    private sealed class NoCapture : ICameraCapture
    {
        public Camera Camera => null!;

        public int Width => 0;

        public int Height => 0;

        public bool WantsFrame() => false;

        public byte[] RentBuffer() => [];

        public void Deliver(byte[] rgbaBottomUp)
        {
        }
    }
}
