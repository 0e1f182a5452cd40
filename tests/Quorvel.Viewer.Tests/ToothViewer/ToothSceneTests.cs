/*
 * Checks the layout of the built scene as the camera sees it: where teeth, walls, rig and
 * read-outs land on screen at several window sizes, and that they follow when the size changes.
 * Most checks project world positions to pixels and compare them with the window's edges or with
 * each other. Window tests use the scene's own separation instead of the harness's default,
 * because the spacing decides whether neighbours fit. Frames have to run before anything is
 * measured, since teeth grow in and the layout follows the screen while the world steps.
 */
using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.ToothViewer;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class ToothSceneTests
{
    /// <summary>The box of a tooth on screen, in pixels.</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(ToothHarness scene, int tooth)
    {
        var bounds = scene.Manager.SpawnedTeeth[tooth].GetComponent<BoxCollider>()!.Bounds;
        // Starting from the opposite extremes lets the first projected corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the smaller or larger bound on x, y and z, so eight
            // rounds visit every corner. For i = 5, bits 0 and 2 are set, giving max X, min Y and
            // max Z. All corners are needed because perspective can put the screen extreme at any
            // of them.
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
        // One frame of the key selects the middle tooth, leaving teeth 0 and 2 as its neighbours;
        // the second settling lets the row slide and the sizes change over.
        scene.Input.Hold(1, Quorvel.Engine.Input.KeyCode.RightArrow);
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
        var (wall, rig) = (rightWall.Position.Z, scene.Scene.Rig.Transform.Position);
        // Only the width grows, from 1280 to 1920, so the camera sees more to both sides: the
        // right wall must move towards +z and the rig towards -z.
        scene.World.Screen.Width = 1920;
        scene.World.Screen.Height = 800;
        scene.Step(3);
        Assert.True(rightWall.Position.Z > wall + 1f, $"the right wall moved from {wall} to {rightWall.Position.Z}");
        Assert.True(scene.Scene.Rig.Transform.Position.Z < rig.Z - 0.5f, "the rig moved with the left edge");

        // The rig stays under its point of the canvas: the lower left, beside the read-outs.
        var onScreen = scene.Scene.Camera.WorldToScreenPoint(scene.Scene.Rig.Transform.Position);
        // Screen points count from the bottom left, so small x and small y together mean the lower
        // left.
        Assert.InRange(onScreen.X, 100f, 500f);
        Assert.InRange(onScreen.Y, 100f, 400f);
    }

    [Fact]
    public void TheTeethLieAlongTheRowFacingTheCameraAtTheFirstPointsDepth()
    {
        using var scene = new ToothHarness(ToothHarness.Three, ToothScene.Separation);
        scene.Step();
        var camera = scene.Scene.Camera.Transform;
        Assert.Equal(ToothScene.FirstPoint + new Vector3(Layout.CameraDistance, 0, 0), camera.Position);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), camera.Forward) < 1e-5f);

        // Screen right is +z, the direction in which the row runs.
        var first = scene.Scene.Camera.WorldToScreenPoint(scene.TeethTransform(0).Position);
        var second = scene.Scene.Camera.WorldToScreenPoint(scene.TeethTransform(1).Position);
        Assert.True(second.X > first.X);
        // The z of a screen point is its depth from the camera. Touches are turned into world
        // points at TouchDepth, so a tooth at another depth would not stay under the finger.
        Assert.Equal(ToothStates.TouchDepth, first.Z, 4);
        Assert.Equal(Quaternion.Identity, scene.TeethTransform(1).Rotation);
    }

    [Fact]
    public void TheTurningIconTurnsBackwardsAHundredDegreesASecond()
    {
        using var scene = new ToothHarness([]);
        var icon = scene.World.Find("TurningIcon")!.Transform;
        scene.Step(30);
        // Thirty frames are half a second, which makes -50 degrees. The absolute dot product is
        // compared because a quaternion and its negation are the same rotation.
        var expected = Quorvel.Engine.Maths.Rotations.AngleAxis(-100f * 30 * ToothHarness.FrameTime, Vector3.UnitZ);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, icon.LocalRotation)) > 0.99999f, $"{icon.LocalRotation}");
    }

    [Theory]
    [InlineData(600, 600)]
    [InlineData(600, 900)]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheReadOutsNeverCoverAButtonAndStayInTheWindow(int width, int height)
    {
        using var scene = new ToothHarness(ToothHarness.Three, ToothScene.Separation, width, height);
        scene.Step(2);
        var world = scene.World;
        ScreenRect Box(string name) => UiLayout.PlacementOf(world, world.Find(name)!.GetComponent<RectTransform>()!)!.Value.Bounds();
        var row = Box("Buttons");
        foreach (var name in new[] { "ReadOuts", "RigLabels" })
        {
            var box = Box(name);
            // The product is the area of the overlap, so boxes that merely share an edge pass: one
            // side of their intersection is zero.
            Assert.True(box.Intersect(row).Size.X * box.Intersect(row).Size.Y == 0, $"{name} {box} covers the buttons {row}");
            Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= width && box.Max.Y <= height, $"{name} {box} in {width} × {height}");
        }

        // The rig goes with them: beside its labels, above the read-outs.
        var rig = scene.Scene.Camera.WorldToScreenPoint(scene.Scene.Rig.Transform.Position);
        Assert.True(rig.X > Box("RigLabels").Max.X && rig.Y > Box("ReadOuts").Max.Y, $"the rig at {rig} beside {Box("RigLabels")}");
    }

    [Theory]
    [InlineData(1280, 800, KeyCode.L, false)]
    [InlineData(1280, 800, KeyCode.J, false)]
    [InlineData(1280, 800, KeyCode.I, false)]
    [InlineData(1280, 800, KeyCode.K, true)]
    [InlineData(600, 600, KeyCode.L, true)]
    [InlineData(600, 600, KeyCode.J, false)]
    [InlineData(600, 600, KeyCode.I, true)]
    [InlineData(600, 600, KeyCode.K, false)]
    [InlineData(600, 900, KeyCode.I, false)]
    public void TheEnlargedCentredToothPushedAtAnEdgeIsPushedBackWhollyIntoTheWindow(int width, int height, KeyCode push, bool turned)
    {
        using var scene = new ToothHarness(ToothHarness.Three, ToothScene.Separation, width, height);
        scene.Settle();
        if (turned)
        {
            // At 150 degrees per second, 20 frames turn the tooth by at most 50 degrees about each
            // axis, which widens its axis-aligned box.
            scene.Input.HoldOnly(KeyCode.I, KeyCode.L).Frames(20);
        }

        // Grown to its largest, unless turned: turned, its box would no longer fit the window at that size.
        scene.Manager.state = SceneManager.ScaleMode;
        // A turned tooth gets zero frames here and keeps its size of about 2. Otherwise growth at
        // 4.5 per second passes the bound of 3.5 well within the 120 frames.
        scene.Input.HoldOnly(KeyCode.L).Frames(turned ? 0 : 120);
        scene.Manager.state = SceneManager.MoveMode;
        // Four seconds at 2.55 units per second would cover about 10 units, more than the range of
        // travel, so the tooth surely meets its limit. All keys are then released, and the frames
        // below let the walls finish pushing.
        scene.Input.HoldOnly(push).Frames(240).HoldOnly();
        scene.Step(30);

        var (min, max) = OnScreen(scene, 0);
        Assert.True(min.X > -1 && min.Y > -1 && max.X < width + 1 && max.Y < height + 1, $"the tooth spans {min} to {max} in {width} × {height}");

        // It went as far as the edge lets it.
        var gap = MathF.Min(MathF.Min(min.X, width - max.X), MathF.Min(min.Y, height - max.Y));
        // The gap is the smallest of the four distances to the window's edges; without this check
        // a tooth that never moved would pass too.
        Assert.True(gap < 45, $"the tooth stops {gap} px from the edge it was pushed to");
    }
}
