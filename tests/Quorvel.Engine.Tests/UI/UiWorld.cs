using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.UI;

/// <summary>A 1920 × 1080 world with a canvas and an event system, and scripted input to drive it.</summary>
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
        Input = new ScriptedInput(World, 0.02f);
    }

    public ScriptedInput Input { get; }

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
}
