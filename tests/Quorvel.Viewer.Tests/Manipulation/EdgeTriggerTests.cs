/*
 * Checks the four trigger walls around the view, which set touch flags on the object state and
 * block scaling while the model overlaps them. The tests move the spawn point with PastTheEdge,
 * run frames so that the physics can notice, and read the flags through TouchedWalls. Others
 * resize the window to see that the walls follow the view, or reload the model while it touches a
 * wall. The camera looks along X, so Y is up and down on screen and Z is left and right.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Physics;
using Quorvel.Viewer.Manipulation;

namespace Quorvel.Viewer.Tests.Manipulation;

public class EdgeTriggerTests
{
    /// <summary>How far past the edge of the view the model's box is pushed.</summary>
    private const float Overlap = 0.2f;

    [Theory]
    [InlineData("UpCollider")]
    [InlineData("DownCollider")]
    [InlineData("LeftCollider")]
    [InlineData("RightCollider")]
    public void ModelPushedPastAnEdgeSetsThatWallsFlagUntilItComesBack(string wall)
    {
        using var s = new ManipulationScene();
        s.Spawn.Position = PastTheEdge(s, wall);

        s.Step(2);

        // Single also proves that the other three flags stayed off.
        Assert.Equal(wall, Assert.Single(TouchedWalls(s.State)));
        Assert.True(s.State.scaleBlockByCollider);
        Assert.Equal(0, s.State.transitionState);

        // Back at the origin the box is clear of the walls, so the flag and the scale block must
        // go without any further call.
        s.Spawn.Position = Vector3.Zero;
        s.Step(2);
        Assert.Empty(TouchedWalls(s.State));
        Assert.False(s.State.scaleBlockByCollider);
    }

    [Fact]
    public void OverlapWithATriggerOfAnotherNameSetsNoFlag()
    {
        using var s = new ManipulationScene();
        var other = s.Harness.World.CreateObject("ShelfCollider").AddComponent<BoxCollider>();
        other.IsTrigger = true;
        // A box of size 3 around the origin overlaps the model there, so a missing flag is due to
        // the name and not to a missed contact.
        other.Size = new Vector3(3f);

        s.Step(2);

        Assert.Empty(TouchedWalls(s.State));
        Assert.False(s.State.scaleBlockByCollider);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 800)]
    [InlineData(1920, 800)]
    [InlineData(800, 1280)]
    public void WallsStandJustOutsideTheViewOfTheWindowAtTheModelsDepth(int width, int height)
    {
        using var s = new ManipulationScene();
        // The size changes after the scene is built, so the walls have to be placed again for the
        // new window and not just once at the start.
        s.Harness.World.Screen.Width = width;
        s.Harness.World.Screen.Height = height;

        s.Step(2);

        var camera = s.Scene.Camera;
        // 4.6 is the distance from the camera at which the view's corners are measured;
        // PastTheEdge uses the same one.
        var topRight = camera.ScreenToWorldPoint(new Vector3(width, height, 4.6f));
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(0, 0, 4.6f));
        // The inner face of each wall is compared with the edge of the view, to four decimals: the
        // lower face of the upper wall, the upper face of the lower one.
        Assert.Equal(topRight.Y, Wall(s, "UpCollider").Min.Y, 4);
        Assert.Equal(bottomLeft.Y, Wall(s, "DownCollider").Max.Y, 4);
        Assert.Equal(topRight.Z, Wall(s, "RightCollider").Min.Z, 4);
        Assert.Equal(bottomLeft.Z, Wall(s, "LeftCollider").Max.Z, 4);
        // The wall must also reach across X 0, where PastTheEdge puts the spawn point; otherwise
        // the model could pass in front of it or behind it.
        Assert.InRange(0f, Wall(s, "RightCollider").Min.X, Wall(s, "RightCollider").Max.X);
    }

    [Fact]
    public void ReplacingAModelThatTouchedAWallLetsTheNewModelGrow()
    {
        using var s = new ManipulationScene(device: true);
        s.Spawn.Position = PastTheEdge(s, "RightCollider");
        s.Step(2);
        Assert.True(s.State.scaleBlockByCollider);

        // From a frame's updates, as a load from the interface does: the old model goes at the end of that frame.
        s.Harness.World.CreateObject("Reload").AddComponent(new RunInUpdate(s.Scene.Loader.LoadStartModel));
        // Gives the reload time to run and the old model time to go, so that a block left behind
        // by it would show in the checks below.
        s.Step(3);
        s.Panel.SelectedState(2);
        var scale = s.Spawn.LocalScale.X;
        // Pushing the stick up in state 2 scales the model up, which would have no effect if the
        // block were still set.
        s.Input.Joystick(0f, 1f).Frames();

        Assert.False(s.State.scaleBlockByCollider);
        Assert.True(s.Spawn.LocalScale.X > scale);
    }

    /// <summary>A spawn position that puts the model's box <see cref="Overlap"/> past one edge of the view.</summary>
    internal static Vector3 PastTheEdge(ManipulationScene s, string wall)
    {
        var box = s.State.objectCollider!.Bounds;
        // The box need not be centred on the spawn point, so this offset is taken off again below
        // to place the box itself.
        var offset = box.Center - s.Spawn.Position;
        var camera = s.Scene.Camera;
        var screen = s.Harness.World.Screen;
        var corner = camera.ScreenToWorldPoint(new Vector3(screen.Width, screen.Height, 4.6f));
        // Example for the upper wall: with the corner at Y 1.5, an extent of 0.5 and an offset of
        // 0.1, the spawn goes to 1.1, the box centre to 1.2 and its top to 1.7, which is 0.2 past
        // the edge. The lower and left cases negate the corner, so they rely on a view centred on
        // Y 0 and Z 0. Any name not listed is treated as the left wall.
        return wall switch
        {
            "UpCollider" => new Vector3(0, corner.Y - box.Extents.Y + Overlap - offset.Y, 0),
            "DownCollider" => new Vector3(0, -corner.Y + box.Extents.Y - Overlap - offset.Y, 0),
            "RightCollider" => new Vector3(0, 0, corner.Z - box.Extents.Z + Overlap - offset.Z),
            _ => new Vector3(0, 0, -corner.Z + box.Extents.Z - Overlap - offset.Z),
        };
    }

    private static Engine.Maths.Bounds Wall(ManipulationScene s, string name) =>
        s.Harness.World.Find(name)!.GetComponent<BoxCollider>()!.Bounds;

    /// <summary>
    /// Turns the four flags into wall names, so that a test can ask for exactly one or none and a
    /// failure names the walls.
    /// </summary>
    private static IEnumerable<string> TouchedWalls(ObjectState state)
    {
        if (state.upColliderTouch)
        {
            yield return "UpCollider";
        }

        if (state.downColliderTouch)
        {
            yield return "DownCollider";
        }

        if (state.leftColliderTouch)
        {
            yield return "LeftCollider";
        }

        if (state.rightColliderTouch)
        {
            yield return "RightCollider";
        }
    }

    /// <summary>Runs an action once, in the per-frame updates of the next frame.</summary>
    private sealed class RunInUpdate(Action action) : Component
    {
        private Action? pending = action;

        protected override void Update()
        {
            pending?.Invoke();
            // The component stays in the world, so without this the action would run again on
            // every later frame.
            pending = null;
        }
    }
}
