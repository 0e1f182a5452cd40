/*
 * Checks that HideCursor shows its own picture while the mouse is over the object's collider and
 * gives the default cursor back when the mouse leaves, the window loses it, or the object is
 * disabled or destroyed. Most tests build a small world with Fixture, move a scripted mouse and
 * read the world's cursor after the frame that handles the move. The last one uses the full scene
 * with its own cursor.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class HideCursorTests
{
    private const float Dt = 1f / 64f;

    /// <summary>
    /// One shared instance, so the tests can compare by reference that this very texture was set.
    /// </summary>
    private static readonly Texture2D Picture = new(8, 8, name: "cursor");

    /// <summary>
    /// The camera sits 10 units in front of a box 2 units wide at the origin, so the middle of the
    /// 800 by 600 window, (400, 300), hits the box and the corner point (20, 20) misses it. The
    /// collider is on a child while HideCursor is on the parent, so hits on children have to count
    /// for the owner.
    /// </summary>
    private static (World World, GameObject Owner) Fixture()
    {
        var world = new World(new Log { WriteToConsole = false });
        world.Screen.Width = 800;
        world.Screen.Height = 600;
        var camera = world.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var owner = world.CreateObject("Spawn");
        var cursor = owner.AddComponent<HideCursor>();
        cursor.cursorTexture = Picture;
        cursor.hotSpot = new Vector2(3, 4);
        cursor.cursorMode = CursorMode.ForceSoftware;
        world.CreateObject("Model", owner.Transform).AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        return (world, owner);
    }

    [Fact]
    public void EnteringTheBoxShowsThePictureAndLeavingGivesTheDefaultBack()
    {
        var (world, _) = Fixture();
        var input = new ScriptedInput(world, Dt);
        input.MoveTo(new(400, 300)).Frames();
        Assert.Same(Picture, world.Cursor.Texture);
        Assert.Equal(new Vector2(3, 4), world.Cursor.HotSpot);
        Assert.Equal(CursorMode.ForceSoftware, world.Cursor.Mode);

        input.MoveTo(new(20, 20)).Frames();
        Assert.Null(world.Cursor.Texture);
        Assert.Equal(Vector2.Zero, world.Cursor.HotSpot);
        // Only the texture and hot spot go back to their defaults; the cursor mode stays as the
        // component set it.
        Assert.Equal(CursorMode.ForceSoftware, world.Cursor.Mode);
    }

    [Fact]
    public void TheMouseLeavingTheWindowGivesTheDefaultBack()
    {
        var (world, _) = Fixture();
        var input = new ScriptedInput(world, Dt);
        input.MoveTo(new(400, 300)).Frames();
        // The coordinates stay the same, so only the mouse's leaving the window can cause the
        // change.
        input.MoveOut(new(400, 300)).Frames();
        Assert.Null(world.Cursor.Texture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheObjectGoingAwayUnderTheMouseGivesTheDefaultBack(bool destroy)
    {
        var (world, owner) = Fixture();
        var input = new ScriptedInput(world, Dt);
        input.MoveTo(new(400, 300)).Frames();
        if (destroy)
        {
            world.Destroy(owner);
        }
        else
        {
            owner.SetActive(false);
        }

        // The mouse stays on the same point. The call is there to run a frame, in which the loss
        // of the object under it can take effect.
        input.MoveTo(new(400, 300)).Frames();
        Assert.Null(world.Cursor.Texture);
    }

    [Fact]
    public void ThePlacedModelUnderTheMouseShowsTheScenesCursor()
    {
        using var h = new SceneHarness();
        h.Input.MoveTo(new Vector2(640, 400)).Frames(2);
        Assert.Equal("model_cursor", h.World.Cursor.Texture?.Name);
        h.Input.MoveTo(new Vector2(30, 30)).Frames();
        Assert.Null(h.World.Cursor.Texture);
    }
}
