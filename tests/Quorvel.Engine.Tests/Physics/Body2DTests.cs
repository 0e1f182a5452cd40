/*
 * Checks how 2D bodies move and touch, by stepping a small world frame by frame and reading back
 * positions or trigger events. Each test builds its world through NewWorld, adds a Rigidbody2D
 * with a velocity in units per second, then calls Step with the same length as the physics step.
 * The trigger test also puts an OverlapWatcher on the moving object and reads the order of its
 * events.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Physics;

public class Body2DTests
{
    /// <summary>
    /// A power of two is exact in binary floating point, so a velocity of 64 moves a body exactly 1
    /// unit per step and positions can be compared without a tolerance.
    /// </summary>
    private const float Dt = 1f / 64f;

    private static World NewWorld()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        world.Screen.Width = 1280;
        world.Screen.Height = 800;

        // One physics step per frame, so the figures below add up exactly.
        world.Time.FixedDeltaTime = Dt;
        return world;
    }

    [Fact]
    public void VelocityMovesTheObjectEachPhysicsStepAndKeepsItsDepth()
    {
        var world = NewWorld();
        var g = world.CreateObject("pointer");
        g.Transform.Position = new Vector3(100, 200, 7);
        var body = g.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(64, -128);

        world.Step(Dt);
        world.Step(Dt);
        // Two steps add 2 × 64/64 to x and 2 × -128/64 to y, giving 102 and 196.
        Assert.Equal(new Vector3(102, 196, 7), g.Transform.Position);

        body.Velocity = Vector2.Zero;
        world.Step(Dt);
        Assert.Equal(new Vector3(102, 196, 7), g.Transform.Position);
    }

    /// <summary>
    /// A speed of 6400 is 100 units per step. In the second row y reaches 800 after 6 steps and x
    /// reaches 1280 after 12, so 30 steps leave plenty of time pressed against the edge. An axis
    /// without velocity keeps its start value.
    /// </summary>
    [Theory]
    [InlineData(-6400, 0, 0, 200)]
    [InlineData(6400, 6400, 1280, 800)]
    [InlineData(0, -6400, 100, 0)]
    public void BodyKeptInsideTheScreenStopsAtTheEdgeItIsPushedAgainst(float vx, float vy, float x, float y)
    {
        var world = NewWorld();
        var g = world.CreateObject("pointer");
        g.Transform.Position = new Vector3(100, 200, 0);
        var body = g.AddComponent<Rigidbody2D>();
        body.KeepInsideScreen = true;
        body.Velocity = new Vector2(vx, vy);

        for (var i = 0; i < 30; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(new Vector3(x, y, 0), g.Transform.Position);
    }

    [Fact]
    public void InactiveBodyDoesNotMove()
    {
        var world = NewWorld();
        var g = world.CreateObject("pointer");
        var body = g.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(64, 64);
        g.SetActive(false);
        world.Step(Dt);
        Assert.Equal(Vector3.Zero, g.Transform.Position);
    }

    [Fact]
    public void PlanarTriggersOverlapEachOtherButNeverABoxOfTheScene()
    {
        var world = NewWorld();
        var pointer = world.CreateObject("pointer");
        pointer.Transform.Position = new Vector3(0, 0, 0);
        var watcher = pointer.AddComponent<OverlapWatcher>();
        pointer.AddComponent(new BoxCollider2D { Size = new Vector2(10, 10), IsTrigger = true });
        // The pointer moves 10 units per step and the wall spans x 25 to 35. With a half width of
        // 5 the two overlap while the pointer is between 20 and 40, so 8 steps, ending at 80,
        // carry it in and out once.
        pointer.AddComponent<Rigidbody2D>().Velocity = new Vector2(640, 0);

        // A scene box at the same spot: different units, never an overlap.
        world.CreateObject("model").AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });

        var wall = world.CreateObject("wall");
        wall.Transform.Position = new Vector3(30, 0, 0);
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(10, 100) });

        for (var i = 0; i < 8; i++)
        {
            world.Step(Dt);
        }

        // An overlap with the scene box would show up here as "enter model".
        Assert.Equal(["enter wall", "exit wall"], watcher.Events);
    }

    private sealed class OverlapWatcher : Component
    {
        public List<string> Events { get; } = new();

        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }
}
