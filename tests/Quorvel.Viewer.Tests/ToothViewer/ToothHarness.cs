using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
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
    }

    public Log Log { get; }

    public World World { get; }

    public ToothScene Scene { get; }

    public SceneManager Manager => Scene.Manager;

    public Vector3 FirstPoint => ToothScene.FirstPoint;

    public ToothStates Tooth(int index) => Manager.SpawnedTeeth[index].GetComponent<ToothStates>()!;

    public Transform TeethTransform(int index) => Manager.SpawnedTeeth[index].Transform;

    public void Step(InputFrame? input = null) => World.Step(FrameTime, input ?? new InputFrame());

    public void Step(int frames, Func<int, InputFrame>? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(input?.Invoke(i));
        }
    }

    /// <summary>One frame with the keys held, then one frame without: a tap.</summary>
    public void Tap(params KeyCode[] keys)
    {
        Step(new InputFrame().WithKeys(keys));
        Step();
    }

    /// <summary>Lets the row settle: every tooth grown in and at its slot.</summary>
    public void Settle() => Step(120);

    public void Dispose() => Log.Dispose();
}
