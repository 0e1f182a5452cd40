using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Tests.ToothViewer;

/// <summary>
/// The real tooth scene on a headless world, stepped with a fixed frame time and scripted raw input. The row's
/// separation is the controller's own 6 unless a test asks for the scene's, so the depths read as in the rules.
/// </summary>
public sealed class ToothHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The first three kinds of the row: enough for stepping both ways.</summary>
    public static readonly ToothKind[] Three = [ToothKind.CentralIncisor, ToothKind.Canine, ToothKind.FirstMolar];

    public ToothHarness(IReadOnlyList<ToothKind>? kinds = null, float separation = 6f, int width = 1280, int height = 800)
    {
        Log = new Log { WriteToConsole = false };
        World = new World(Log);
        World.Screen.Width = width;
        World.Screen.Height = height;
        Scene = ToothScene.Build(World, kinds ?? Three);
        Manager.separation = separation;
        Input = new ScriptedInput(World, FrameTime);
    }

    /// <summary>The scripted devices, each of their frames one step of the world.</summary>
    public ScriptedInput Input { get; }

    public Log Log { get; }

    public World World { get; }

    public ToothScene Scene { get; }

    public SceneManager Manager => Scene.Manager;

    public Vector3 FirstPoint => ToothScene.FirstPoint;

    public ToothStates Tooth(int index) => Manager.SpawnedTeeth[index].GetComponent<ToothStates>()!;

    public Transform TeethTransform(int index) => Manager.SpawnedTeeth[index].Transform;

    /// <summary>Runs frames with nothing held.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Lets the row settle: every tooth grown in and at its slot.</summary>
    public void Settle() => Step(120);

    public void Dispose() => Log.Dispose();
}
