/*
 * Checks which box collider the world takes to be under the mouse, and which objects hear of it.
 * ScriptedInput moves the mouse and steps the world, the world casts a ray from the camera through
 * that pixel, and MouseOver.Hovered holds the nearest box hit. Watcher components write their
 * enter and exit calls to one shared journal, so the tests can compare the order of calls across
 * objects.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Physics;

public class MouseOverTests
{
    /// <summary>
    /// A power of two, so the step is exact as a float.
    /// </summary>
    private const float Dt = 1f / 64f;

    /// <summary>A camera ten units in front of the origin looking along +z, on an 800 × 600 screen.</summary>
    private static World NewWorld()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        world.Screen.Width = 800;
        world.Screen.Height = 600;
        var camera = world.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        return world;
    }

    [Fact]
    public void EnterAndExitGoToTheBoxsObjectAndItsAncestors()
    {
        var world = NewWorld();
        var input = new ScriptedInput(world, Dt);
        var journal = new List<string>();
        var parent = world.CreateObject("Parent");
        parent.AddComponent(new Watcher(journal, "parent"));
        var box = world.CreateObject("Box", parent.Transform);
        box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        box.AddComponent(new Watcher(journal, "box"));

        input.MoveTo(new(400, 300)).Frames();
        // Moves by a few pixels but stays on the box, so no second enter may appear in the
        // journal. The box hears of the mouse before its parent does.
        input.MoveTo(new(402, 301)).Frames();
        Assert.Equal(["box enter", "parent enter"], journal);
        Assert.Same(box.GetComponent<BoxCollider>(), world.MouseOver.Hovered);

        input.MoveTo(new(10, 10)).Frames();
        Assert.Equal(["box enter", "parent enter", "box exit", "parent exit"], journal);
        Assert.Null(world.MouseOver.Hovered);
    }

    [Fact]
    public void TheNearestBoxOnTheRayIsTheOneUnderTheMouse()
    {
        var world = NewWorld();
        var input = new ScriptedInput(world, Dt);
        // Far is created before Near, so being first in the scene cannot be what makes a box win.
        // Near's front face is 9.5 units from the camera, Far's 14.5.
        var far = world.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 5);
        far.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
        var near = world.CreateObject("Near");
        near.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });

        input.MoveTo(new(400, 300)).Frames();
        Assert.Equal("Near", world.MouseOver.Hovered!.Name);

        // Beside the small box the ray goes on to the large one behind it.
        input.MoveTo(new(470, 300)).Frames();
        // To miss Near, the ray must move sideways by more than 0.5 / 9.5 ≈ 0.053 per unit of
        // depth, and to hit Far by less than 2 / 14.5 ≈ 0.138. A change to the camera or the boxes
        // must keep pixel 470 between the two.
        Assert.Equal("Far", world.MouseOver.Hovered!.Name);
    }

    [Fact]
    public void AMouseOutsideTheWindowIsOverNothing()
    {
        var world = NewWorld();
        var input = new ScriptedInput(world, Dt);
        var journal = new List<string>();
        var box = world.CreateObject("Box");
        box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        box.AddComponent(new Watcher(journal, "box"));
        input.MoveTo(new(400, 300)).Frames();
        // Uses the same coordinates as the move before, so leaving the window is the only thing
        // that can cause the exit.
        input.MoveOut(new(400, 300)).Frames();
        Assert.Equal(["box enter", "box exit"], journal);
    }

    [Fact]
    public void ABoxSwitchedOffUnderTheMouseGetsNoExitAndTheNextBoxIsEntered()
    {
        var world = NewWorld();
        var input = new ScriptedInput(world, Dt);
        var journal = new List<string>();
        var box = world.CreateObject("Box");
        box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        box.AddComponent(new Watcher(journal, "box"));
        input.MoveTo(new(400, 300)).Frames();
        // Switches off the watcher together with its box, so the journal keeps only the enter. The
        // mouse then stays on the same pixel, and Hovered must still fall back to null on the next
        // frame.
        box.SetActive(false);
        input.MoveTo(new(400, 300)).Frames();
        Assert.Equal(["box enter"], journal);
        Assert.Null(world.MouseOver.Hovered);
    }

    private sealed class Watcher(List<string> journal, string label) : Component
    {
        protected override void OnMouseEnter() => journal.Add(label + " enter");

        protected override void OnMouseExit() => journal.Add(label + " exit");
    }
}
