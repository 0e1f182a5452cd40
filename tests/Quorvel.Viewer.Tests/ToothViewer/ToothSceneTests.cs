/*
 * Checks how the tooth scene reaches the screen: the row of teeth, the camera, the walls, the rig
 * and the turning icon. A test builds a ToothHarness, runs frames with Settle, Step or Tap, then
 * reads transforms or projects world points through the scene's camera. Acting, stepping and
 * reading must keep that order, because a resize or key press shows in the layout only once
 * further frames have run. The harness is disposed when its test ends, so the tests share no
 * world.
 */
using System.Numerics;
using Quorvel.Engine.Physics;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class ToothSceneTests
{
    /// <summary>The box of a tooth on screen, in pixels.</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(ToothHarness scene, int tooth)
    {
        var bounds = scene.Manager.SpawnedTeeth[tooth].GetComponent<BoxCollider>()!.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The bits of i pick the corner: i = 5, binary 101, takes the largest x, the smallest y
        // and the largest z. All eight are projected because perspective makes the outline depend
        // on depth, so two opposite corners might not bound it.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = scene.Scene.Camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return (min, max);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheCentredToothAndBothNeighboursFitTheWindow(int width, int height)
    {
        using var scene = new ToothHarness(ToothHarness.Three, ToothScene.Separation, width, height);
        scene.Settle();
        // Moves the selection from the first tooth to the second, so that the centred one has a
        // neighbour on both sides.
        scene.Tap(Quorvel.Engine.Input.KeyCode.RightArrow);
        scene.Settle();
        var (left, centre, right) = (OnScreen(scene, 0), OnScreen(scene, 1), OnScreen(scene, 2));

        // Side by side from left to right, none cut by the window's edges and none over another.
        Assert.True(left.Min.X > 0 && right.Max.X < width, $"{left.Min.X} to {right.Max.X} of {width}");
        Assert.True(left.Max.X < centre.Min.X && centre.Max.X < right.Min.X);
        Assert.True(centre.Min.Y > 0 && centre.Max.Y < height);

        // The centred tooth is the large one: about twice as tall on screen as a neighbour.
        Assert.InRange((centre.Max.Y - centre.Min.Y) / (left.Max.Y - left.Min.Y), 1.8f, 2.2f);
    }

    [Fact]
    public void TheWallsAndTheRigFollowTheWindowsSize()
    {
        using var scene = new ToothHarness([ToothKind.Canine]);
        scene.Settle();
        var rightWall = scene.World.Find("RightCollider")!.Transform;
        // Both are copies of value types, so they keep the positions from before the window is
        // widened.
        var (wall, rig) = (rightWall.Position.Z, scene.Scene.Rig.Transform.Position);
        scene.World.Screen.Width = 1920;
        scene.World.Screen.Height = 800;
        scene.Step(3);
        Assert.True(rightWall.Position.Z > wall + 1f, $"the right wall moved from {wall} to {rightWall.Position.Z}");
        Assert.True(scene.Scene.Rig.Transform.Position.Z < rig.Z - 0.5f, "the rig moved with the left edge");

        // The rig stays under its point of the canvas: the lower left, beside the read-outs.
        var onScreen = scene.Scene.Camera.WorldToScreenPoint(scene.Scene.Rig.Transform.Position);
        Assert.InRange(onScreen.X, 100f, 500f);
        Assert.InRange(onScreen.Y, 100f, 400f);
    }

    [Fact]
    public void TheTeethLieAlongTheRowFacingTheCameraAtTheFirstPointsDepth()
    {
        using var scene = new ToothHarness(ToothHarness.Three, ToothScene.Separation);
        scene.Step();
        var camera = scene.Scene.Camera.Transform;
        Assert.Equal(ToothScene.FirstPoint + new Vector3(MainScene.CameraDistance, 0, 0), camera.Position);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), camera.Forward) < 1e-5f);

        // Screen right is +z, the direction in which the row runs.
        var first = scene.Scene.Camera.WorldToScreenPoint(scene.TeethTransform(0).Position);
        var second = scene.Scene.Camera.WorldToScreenPoint(scene.TeethTransform(1).Position);
        Assert.True(second.X > first.X);
        // The row's depth equals TouchDepth, so a finger unprojected at that depth lands on the
        // plane of the teeth.
        Assert.Equal(ToothStates.TouchDepth, first.Z, 4);
        Assert.Equal(Quaternion.Identity, scene.TeethTransform(1).Rotation);
    }

    [Fact]
    public void TheTurningIconTurnsBackwardsAHundredDegreesASecond()
    {
        using var scene = new ToothHarness([]);
        var icon = scene.World.Find("TurningIcon")!.Transform;
        scene.Step(30);
        // Thirty frames of a sixtieth of a second make −50°.
        var expected = Quorvel.Engine.Maths.Rotations.AngleAxis(-100f * 30 * ToothHarness.FrameTime, Vector3.UnitZ);
        // A quaternion and its negation are the same rotation, hence the absolute value; 0.99999
        // allows about half a degree of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, icon.LocalRotation)) > 0.99999f, $"{icon.LocalRotation}");
    }
}
