using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>A 1920 × 1080 world with a canvas and an event system, and a mouse or a finger to drive it.</summary>
internal sealed class UiWorld
{
    public UiWorld()
    {
        World = new World(new Diagnostics.Log { WriteToConsole = false });
        World.Screen.Width = 1920;
        World.Screen.Height = 1080;
        Canvas = World.CreateObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
        Events = World.CreateObject("Events").AddComponent<UiEventSystem>();
    }

    public World World { get; }

    public GameObject Canvas { get; }

    public UiEventSystem Events { get; }

    /// <summary>An element centred at a screen point (the canvas is at its reference size, one unit a pixel).</summary>
    public GameObject Element(string name, Vector2 centre, Vector2 size)
    {
        var g = World.CreateObject(name, Canvas.Transform);
        g.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size).Pivot = new Vector2(0.5f, 0.5f);
        return g;
    }

    public void Mouse(Vector2 at, bool held)
    {
        var frame = new InputFrame { PointerPosition = at };
        frame.MouseButtonsHeld[0] = held;
        World.Step(0.02f, frame);
    }

    /// <summary>Presses at the first point, moves through the others and releases at the last.</summary>
    public void MouseDrag(params Vector2[] path)
    {
        Mouse(path[0], false);
        foreach (var p in path)
        {
            Mouse(p, true);
        }

        Mouse(path[^1], false);
    }

    public void Finger(int id, Vector2 at, Vector2 delta, TouchPhase phase) =>
        World.Step(0.02f, new InputFrame { Touches = [new Touch(id, at, delta, phase)] });
}
